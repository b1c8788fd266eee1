#!/usr/bin/env bash
# A player's session in the game window: the home scene with the campaign map, then the full-load battle of
# bench/window-load.sh, then home again; prints the process's peak memory for each part and for the whole session,
# and the battle's frame times (frames uncapped and timed by the host).
#   bench/window-session.sh [HOME_SECONDS] [BATTLE_SECONDS]     (default 8 and 20)
# The map's pictures come from the run's own cache, filled by a first run, as on a player's second start.
# Runs under the current DISPLAY; without one it starts its own Xvfb.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
home="${1:-8}"
battle="${2:-20}"
work="$(mktemp -d)"
trap 'kill "${xvfb:-}" 2>/dev/null || true; rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :95 -screen 0 1280x720x24 -nolisten tcp > /dev/null 2>&1 &
  xvfb=$!
  export DISPLAY=:95
  sleep 1
fi
dotnet build -c Release "$here/bench/Hyogen.Benchmarks" --artifacts-path "$work/build" > "$work/build.log" || { cat "$work/build.log"; exit 1; }
run() {
  # The runtime settings that ./hyogen gives a window's process.
  XDG_CONFIG_HOME="$work" XDG_CACHE_HOME="$work/cache" DOTNET_GCgen0size="${DOTNET_GCgen0size:-0x400000}" \
    dotnet "$work/build/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks.dll" session "$@"
}
run 1 1 > /dev/null
run "$home" "$battle"
# The machine's load beside the figures: frame times under a software renderer follow it closely.
uptime | sed 's/.*load/load/'
