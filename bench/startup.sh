#!/usr/bin/env bash
# Time from starting `hyogen` to its first drawn frame in the window, as the game logs it ("first frame drawn N ms
# after the process started", with the time of each step before it): runtime, window, font, sound device, the
# scene's start-up and the first frame's preparing and drawing. Opens the game as a player does (SCENE=home) or
# takes a screenshot of SCENE after no game time (any other SCENE; that figure includes writing the picture).
# Runs under the current DISPLAY (start an Xvfb for a headless machine). Prints each run and the median of the
# warm runs. The pictures' cache is the run's own, so the first run paints the map and the others find it (another
# build or save elsewhere on the machine would otherwise make any run paint it again).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-7}"
scene="${SCENE:-home}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
store="$work/save.json"
"$here/hyogen" save path --store "$store" >/dev/null   # builds once, outside the measurement
times=()
for i in $(seq 1 "$runs"); do
  : > "$work/log.txt"
  if [ "$scene" = home ]; then
    XDG_CONFIG_HOME="$work" XDG_CACHE_HOME="$work/cache" "$here/hyogen" --store "$store" --verbose > /dev/null 2> "$work/log.txt" &
    game=$!
    for _ in $(seq 1 300); do
      grep -q "first frame drawn" "$work/log.txt" && break
      kill -0 "$game" 2>/dev/null || break
      sleep 0.05
    done
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
  else
    XDG_CONFIG_HOME="$work" XDG_CACHE_HOME="$work/cache" "$here/hyogen" screenshot --scene "$scene" --after 0 --out "$work/frame.png" --store "$store" --verbose \
      > /dev/null 2> "$work/log.txt"
  fi
  line=$(grep -o "first frame drawn.*" "$work/log.txt" || true)
  if [ -z "$line" ]; then
    echo "run $i: no first frame logged" >&2
    cat "$work/log.txt" >&2
    exit 1
  fi
  ms=$(echo "$line" | awk '{ print $4 }')
  times+=("$ms")
  printf 'run %d: %s\n' "$i" "$line"
done
warm=$(printf '%s\n' "${times[@]:1}" | sort -n)
count=$(echo "$warm" | wc -l)
median=$(echo "$warm" | sed -n "$(( (count + 1) / 2 ))p")
printf 'median of %d warm runs: %s ms to the first frame; %s\n' "$count" "$median" "$(uptime | sed 's/.*load/load/')"
