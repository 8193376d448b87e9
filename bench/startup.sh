#!/usr/bin/env bash
# Start-up time: process start to the demo's "entry script running" line, runs of the given host
# builds alternating, under one virtual display (each run is killed once the line is seen). Prints each run and the median per build.
# Each build runs its own copy of game/demo, packed by one untimed run first: a pack made by another
# build is out of date for this one (the pack stamp names the tool's build), and repacking is not start-up.
#   bench/startup.sh [runs] <Orix.Host.dll or executable>...
set -euo pipefail
runs=${1:-6}; shift
[ $# -gt 0 ] || { echo "usage: bench/startup.sh [runs] <host>..." >&2; exit 2; }
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
disp=:$((90 + RANDOM % 100))
Xvfb "$disp" -screen 0 1280x800x24 >/dev/null 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null; rm -rf "$work"' EXIT
sleep 1
declare -A times game

# Milliseconds from the start of a run of build $1 to its entry script's line, or "none".
time_run() {
  local host=$1 cmd=("$1") ms=none
  [[ $host == *.dll ]] && cmd=(dotnet "$host")
  local start=$(date +%s%N)
  coproc RUN { DISPLAY=$disp exec "${cmd[@]}" run "${game[$host]}" 2>&1; }
  while IFS= read -r -t 30 line <&"${RUN[0]}"; do
    if [[ $line == *"entry script running"* ]]; then ms=$(( ($(date +%s%N) - start) / 1000000 )); break; fi
  done
  kill -KILL "$RUN_PID" 2>/dev/null; wait "$RUN_PID" 2>/dev/null || true
  echo "$ms"
}

i=0
for host in "$@"; do
  game[$host]=$work/demo$((i++))
  cp -r "$root/game/demo" "${game[$host]}"
  rm -rf "${game[$host]}/build"
  echo "packing for $host: $(time_run "$host") ms (not counted)"
done
for ((r = 1; r <= runs; r++)); do
  for host in "$@"; do
    ms=$(time_run "$host")
    echo "run $r $host: $ms ms"
    times[$host]+="$ms "
  done
done
for host in "$@"; do
  printf '%s: median %s ms\n' "$host" "$(tr ' ' '\n' <<<"${times[$host]}" | grep -v '^$' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')"
done
