#!/usr/bin/env bash
# Frame times and peak memory of the home scene in the window: the game opened on a save past the tutorial with
# both areas open, every frame uncapped and timed by the host, for SECONDS of wall time (default 20).
# Runs under the current DISPLAY; without one it starts its own Xvfb.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seconds="${1:-20}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-}" 2>/dev/null || true; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :96 -screen 0 1280x720x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:96
  sleep 1
fi
store="$work/save.json"
for key in honbetu nissyo gamestart; do "$here/hyogen" save set "$key" 3 --store "$store" > /dev/null; done
for town in sapporo obihiro kusiro asahikawa hakodate; do "$here/hyogen" save set "$town" 1 --store "$store" > /dev/null; done
# The pictures' cache is the run's own, filled by a picture of the home first: the measured run finds the map
# painted, as a player's second start does, whatever other builds on the machine left in the shared cache.
XDG_CONFIG_HOME="$work" XDG_CACHE_HOME="$work/cache" "$here/hyogen" screenshot --scene home --after 0 --out "$work/warm.png" --store "$store" > /dev/null 2>&1
XDG_CONFIG_HOME="$work" XDG_CACHE_HOME="$work/cache" HYOGEN_FRAME_LOG="$work/frames.txt" "$here/hyogen" --store "$store" > /dev/null 2>&1 &
game=$!
sleep "$seconds"
peak=$(awk '/VmHWM/ { print $2 }' "/proc/$game/status")
kill "$game"
wait "$game" 2> /dev/null || true
# The first second holds start-up and the first drawing of every picture.
sort -n <(tail -n +60 "$work/frames.txt") > "$work/sorted.txt"
count=$(wc -l < "$work/sorted.txt")
pick() { sed -n "$(( (count * $1 + 99) / 100 ))p" "$work/sorted.txt"; }
printf "p75 %s p90 %s\n" "$(pick 75)" "$(pick 90)"
printf 'home frames: %d, median %s ms, 95th percentile %s ms, 99th %s ms, worst %s ms; peak memory %d kB\n' \
  "$count" "$(pick 50)" "$(pick 95)" "$(pick 99)" "$(tail -1 "$work/sorted.txt")" "$peak"
# The machine's load beside the figures: frame times under a software renderer follow it closely.
uptime | sed 's/.*load/load/'
