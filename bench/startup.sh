#!/usr/bin/env bash
# Start-up time: process start to the demo's "entry script running" line, runs of the given host
# builds alternating, under one virtual display (each run is killed once the line is seen). Prints each run and the median per build.
#   bench/startup.sh [runs] <Orix.Host.dll or executable>...
set -euo pipefail
runs=${1:-6}; shift
[ $# -gt 0 ] || { echo "usage: bench/startup.sh [runs] <host>..." >&2; exit 2; }
disp=:$((90 + RANDOM % 100))
Xvfb "$disp" -screen 0 1280x800x24 >/dev/null 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null' EXIT
sleep 1
declare -A times
for ((r = 1; r <= runs; r++)); do
  for host in "$@"; do
    cmd=("$host"); [[ $host == *.dll ]] && cmd=(dotnet "$host")
    start=$(date +%s%N)
    coproc RUN { DISPLAY=$disp exec "${cmd[@]}" run 2>&1; }
    ms=none
    while IFS= read -r -t 30 line <&"${RUN[0]}"; do
      if [[ $line == *"entry script running"* ]]; then ms=$(( ($(date +%s%N) - start) / 1000000 )); break; fi
    done
    kill -KILL "$RUN_PID" 2>/dev/null; wait "$RUN_PID" 2>/dev/null || true
    echo "run $r $host: $ms ms"
    times[$host]+="$ms "
  done
done
for host in "$@"; do
  printf '%s: median %s ms\n' "$host" "$(tr ' ' '\n' <<<"${times[$host]}" | grep -v '^$' | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}')"
done
