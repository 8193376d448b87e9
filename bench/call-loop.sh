#!/usr/bin/env bash
# The Lua call cases of several bench builds, alternating: `Orix.Bench.dll --call-loop` of each build in
# turn, so the builds are compared under the same minutes' load. A run whose bare function is far off
# (over 100 ns or 40 s in all: LuaJIT found no room for its machine code in that process) is repeated.
#   bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>...
set -uo pipefail
pairs=${1:-3}; rounds=${2:-30}; shift 2 || { echo "usage: bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>..." >&2; exit 2; }
[ $# -gt 0 ] || { echo "usage: bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>..." >&2; exit 2; }
for ((i = 1; i <= pairs; i++)); do
  for dll in "$@"; do
    out=
    for try in 1 2 3; do
      out=$(timeout 40 dotnet "$dll" --call-loop "$rounds") || { echo "($dll: over 40 s, repeated)"; out=; continue; }
      bare=$(awk '/^BareCFunction/ { print $2 }' <<<"$out")
      awk -v b="$bare" 'BEGIN { exit !(b != "" && b < 100) }' && break
      echo "($dll: bare function at $bare ns, repeated)"
    done
    echo "== $dll"
    echo "$out"
  done
done
