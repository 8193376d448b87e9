#!/usr/bin/env bash
# The Lua call cases of several bench builds, alternating: `Orix.Bench.dll --call-loop` of each build in
# turn, so the builds are compared under the same minutes' load. A run whose bare function is far off
# (over 100 ns) is marked: its state most likely ran without the JIT.
#   bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>...
set -uo pipefail
pairs=${1:-3}; rounds=${2:-30}; shift 2 || { echo "usage: bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>..." >&2; exit 2; }
[ $# -gt 0 ] || { echo "usage: bench/call-loop.sh [pairs] [rounds] <Orix.Bench.dll>..." >&2; exit 2; }
for ((i = 1; i <= pairs; i++)); do
  for dll in "$@"; do
    out=$(timeout 120 dotnet "$dll" --call-loop "$rounds") || echo "($dll: failed or over 120 s)"
    bare=$(awk '/^BareCFunction/ { print $2 }' <<<"$out")
    awk -v b="$bare" 'BEGIN { exit !(b != "" && b >= 100) }' && echo "($dll: bare function at $bare ns, far off)"
    echo "== $dll"
    echo "$out"
  done
done
