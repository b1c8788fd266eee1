#!/usr/bin/env bash
# Frame times and peak memory of the game window under load, every frame uncapped and timed by the host.
#   bench/window-load.sh [SECONDS]          the full-load battle of the benchmarks (20 units a side kept up, town 1)
#                                           drawn with the camera over the fight, for SECONDS of game time
#   bench/window-load.sh SECONDS TOWN       a real battle of that town played by the autoplay player, SECONDS of wall time
# Runs under the current DISPLAY; without one it starts its own Xvfb.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seconds="${1:-30}"
town="${2:-}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-}" 2>/dev/null || true; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :97 -screen 0 1280x720x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:97
  sleep 1
fi
if [ -z "$town" ]; then
  dotnet build -c Release "$here/bench/Hyogen.Benchmarks" --artifacts-path "$work/build" > "$work/build.log" || { cat "$work/build.log"; exit 1; }
  # The runtime settings that ./hyogen gives a window's process.
  DOTNET_GCgen0size="${DOTNET_GCgen0size:-0x400000}" dotnet "$work/build/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks.dll" window "$seconds"
  exit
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
printf 'frames: %d, median %s ms, 95th percentile %s ms, 99th %s ms, worst %s ms; peak memory %d kB\n' \
  "$count" "$(pick 50)" "$(pick 95)" "$(pick 99)" "$(tail -1 "$work/sorted.txt")" "$peak"
