#!/usr/bin/env bash
# Start-up: the published game's whole run to its first presented frame (quorvane --frames 1) against an
# empty raylib-cs window of the same size (bench/Quorvane.EmptyWindow), both published the same way
# (self-contained; the game a native program, the empty window ReadyToRun) and run alternately in one series, so a busy machine slows both alike.
#   bench/startup.sh [ROUNDS]      (default 15; needs a display, else it starts Xvfb for itself)
# Prints each one's minimum and median wall time and the ratio of the medians.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-15}
rid=linux-x64
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

dotnet publish src/Quorvane.Desktop -c Release -r "$rid" -o "$work/game" >/dev/null
dotnet publish bench/Quorvane.EmptyWindow -c Release -r "$rid" -o "$work/empty" >/dev/null

if [ -z "${DISPLAY:-}" ]; then
  # The server picks a free display itself and names it once it is ready; -noreset keeps it up between runs
  # (a server left without clients resets, and a program started meanwhile cannot connect).
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$work/display" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(head -1 "$work/display")"
fi

# Each run starts from a fresh folder that is not the program's, with a fresh data folder: as a player starts it.
mkdir -p "$work/run"
cd "$work/run"
game=() empty=()
now() { date +%s%N; }
for i in $(seq 0 "$rounds"); do
  rm -rf "$work/data"
  t0=$(now); "$work/game/quorvane" --frames 1 --data-dir "$work/data" >/dev/null 2>&1; t1=$(now)
  "$work/empty/empty-window" >/dev/null 2>&1; t2=$(now)
  # Round 0 warms the file cache and is not counted.
  [ "$i" -eq 0 ] && continue
  game+=($(( (t1 - t0) / 1000 ))); empty+=($(( (t2 - t1) / 1000 )))
done

stats() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {m=(NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2; printf "min %.3f s, median %.3f s", a[1]/1e6, m/1e6}'; }
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print (NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2}'; }
echo "startup ($rounds rounds, alternately; load: $(cut -d' ' -f1-3 /proc/loadavg))"
echo "  game to first frame:  $(stats "${game[@]}")"
echo "  empty raylib window:  $(stats "${empty[@]}")"
awk -v g="$(median "${game[@]}")" -v e="$(median "${empty[@]}")" 'BEGIN { printf "  ratio of medians:     %.2f\n", g / e }'
