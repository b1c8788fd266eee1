#!/usr/bin/env bash
# The game window in a busy battle: Sapporo (town 1) played by the autoplay player for SECONDS of wall time, every
# frame uncapped and timed by the host. Prints the median and 95th percentile frame time and the peak memory of the
# game process. Runs under the current DISPLAY; without one it starts its own Xvfb.
# Usage: bench/window-load.sh [SECONDS] [TOWN]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seconds="${1:-60}"
town="${2:-1}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-}" 2>/dev/null || true; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x720x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:97
  sleep 1
fi
"$here/hyogen" save path --store "$work/save.json" > /dev/null   # builds once, outside the measurement
HYOGEN_FRAME_LOG="$work/frames.txt" "$here/hyogen" battle --town "$town" --autoplay --store "$work/save.json" > /dev/null 2>&1 &
game=$!
sleep "$seconds"
peak=$(awk '/VmHWM/ { print $2 }' "/proc/$game/status")
kill "$game"
wait "$game" 2> /dev/null || true
# The first second holds start-up and the first drawing of every picture; the rest is the battle.
sort -n <(tail -n +60 "$work/frames.txt") > "$work/sorted.txt"
count=$(wc -l < "$work/sorted.txt")
pick() { sed -n "$(( (count * $1 + 99) / 100 ))p" "$work/sorted.txt"; }
printf 'frames: %d, median %s ms, 95th percentile %s ms, worst %s ms; peak memory %d MB\n' \
  "$count" "$(pick 50)" "$(pick 95)" "$(tail -1 "$work/sorted.txt")" $(( peak / 1024 ))
