#!/usr/bin/env bash
# CPU of the idle demo: each host build runs under one virtual display, waits for the entry script and
# a settling time, then the main thread's and the whole process's CPU time are read from /proc over a
# window (a thread of the process that spins shows in the second figure only).
#   bench/idle-cpu.sh [settle s] [window s] <Orix.Host.dll or executable>...
set -euo pipefail
settle=${1:-10}; window=${2:-10}; shift 2
[ $# -gt 0 ] || { echo "usage: bench/idle-cpu.sh [settle s] [window s] <host>..." >&2; exit 2; }
disp=:$((90 + RANDOM % 100))
Xvfb "$disp" -screen 0 1280x800x24 >/dev/null 2>&1 & xpid=$!
trap 'kill $xpid 2>/dev/null' EXIT
sleep 1
tck=$(getconf CLK_TCK)
ticks() { awk '{print $14 + $15}' "/proc/$1/task/$1/stat"; } # utime + stime of the main thread
all() { awk '{print $14 + $15}' "/proc/$1/stat"; }            # of the whole process
for host in "$@"; do
  cmd=("$host"); [[ $host == *.dll ]] && cmd=(dotnet "$host")
  log=$(mktemp)
  DISPLAY=$disp "${cmd[@]}" run >"$log" 2>&1 & pid=$!
  for ((i = 0; i < 3000; i++)); do grep -q "entry script running" "$log" && break; sleep 0.02; done
  sleep "$settle"
  a=$(ticks "$pid"); p=$(all "$pid"); sleep "$window"; b=$(ticks "$pid"); q=$(all "$pid")
  kill -KILL "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true; rm -f "$log"
  pct() { awk -v d="$1" -v t="$tck" -v w="$window" 'BEGIN {printf "%.1f", 100 * d / t / w}'; }
  echo "$host: main thread $(pct $((b - a))) % of a core, whole process $(pct $((q - p))) %"
done
