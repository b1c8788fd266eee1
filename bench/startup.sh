#!/usr/bin/env bash
# Time from starting `hyogen` to its first drawn frame in the window, as the game logs it ("first frame drawn N ms
# after the process started", with the time of each step before it): runtime, window, font, sound device, the
# scene's start-up and the first frame's preparing and drawing; and the CPU time the window's thread and the whole
# process spent until then, which a busy machine does not inflate as it does the wall time.
# Opens the game as a player does (SCENE=home) or takes a screenshot of SCENE after no game time (any other SCENE;
# that figure includes writing the picture). Runs under the current DISPLAY (start an Xvfb for a headless machine).
# Prints each run and the medians of the warm runs.
#
#   bench/startup.sh [RUNS] [TREE...]
#
# With TREEs (checkouts of the game, e.g. an older main unpacked elsewhere) the runs alternate between them run by
# run, in the same minutes, and each tree gets its own medians: the fair way to compare two builds on a shared
# machine. Each tree's pictures' cache is its own, so its first run paints the map and the others find it (another
# build or save elsewhere on the machine would otherwise make any run paint it again).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-7}"
shift || true
trees=("$@")
[ ${#trees[@]} -gt 0 ] || trees=("$here")
scene="${SCENE:-home}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

declare -A wall thread all
for t in "${!trees[@]}"; do
  mkdir -p "$work/$t"
  "${trees[$t]}/hyogen" save path --store "$work/$t/save.json" >/dev/null   # builds once, outside the measurement
done

run_once() {  # tree index
  local t=$1 tree="${trees[$1]}" dir="$work/$1" game
  : > "$dir/log.txt"
  if [ "$scene" = home ]; then
    XDG_CONFIG_HOME="$dir" XDG_CACHE_HOME="$dir/cache" "$tree/hyogen" --store "$dir/save.json" --verbose > /dev/null 2> "$dir/log.txt" &
    game=$!
    for _ in $(seq 1 300); do
      grep -q "first frame drawn" "$dir/log.txt" && break
      kill -0 "$game" 2>/dev/null || break
      sleep 0.05
    done
    # The CPU time is logged just after (older builds log none).
    for _ in $(seq 1 10); do grep -q "first frame's CPU time" "$dir/log.txt" && break; sleep 0.01; done
    kill "$game" 2>/dev/null || true
    wait "$game" 2>/dev/null || true
  else
    XDG_CONFIG_HOME="$dir" XDG_CACHE_HOME="$dir/cache" "$tree/hyogen" screenshot --scene "$scene" --after 0 --out "$dir/frame.png" --store "$dir/save.json" --verbose \
      > /dev/null 2> "$dir/log.txt"
  fi
}

shaders() { find "$work/$1/cache/mesa_shader_cache" -type f 2>/dev/null | wc -l; }

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR) print v[int((NR + 1) / 2)]; else print "-" }'; }

# The software renderer keeps the shaders it compiles in its own cache, but a fresh cache takes a dozen starts or more
# to hold all that a first frame needs (it gains one or two a start), and until then a "warm" start still compiles
# some for 30-120 ms. A player's machine keeps that cache across sessions; so, after the cold run, warm-up runs (not
# counted) go on until a start adds nothing to it (at most 20). SETTLE=0 counts from the second run on, as before.
settle="${SETTLE:-1}"
for i in $(seq 1 "$runs"); do
  for t in "${!trees[@]}"; do
    if [ "$i" = 2 ] && [ "$settle" != 0 ]; then
      settled="did not settle"
      for w in $(seq 1 20); do
        before=$(shaders "$t")
        run_once "$t"
        if [ "$(shaders "$t")" = "$before" ]; then settled="until a start added no shader to the renderer's cache"; break; fi
      done
      printf 'warm-up%s: %d runs %s (%d held)\n' "$([ ${#trees[@]} -eq 1 ] || echo " of ${trees[$t]}")" "$w" "$settled" "$(shaders "$t")"
    fi
    run_once "$t"
    log="$work/$t/log.txt"
    line=$(grep -o "first frame drawn.*" "$log" || true)
    if [ -z "$line" ]; then
      echo "run $i of ${trees[$t]}: no first frame logged" >&2
      cat "$log" >&2
      exit 1
    fi
    cpu=$(grep -o "first frame's CPU time.*" "$log" || true)
    label=""
    [ ${#trees[@]} -eq 1 ] || label=" ${trees[$t]}"
    printf 'run %d%s: %s\n' "$i" "$label" "$line"
    [ -z "$cpu" ] || printf '       %s\n' "$cpu"
    # The first run of each tree is the cold one: it paints the map and begins the shader cache.
    if [ "$i" -gt 1 ]; then
      wall[$t]+="$(echo "$line" | awk '{ print $4 }') "
      thread[$t]+="$(echo "$cpu" | sed -n 's/.*window thread \([0-9]*\) ms.*/\1/p') "
      all[$t]+="$(echo "$cpu" | sed -n 's/.*all threads \([0-9]*\) ms.*/\1/p') "
    fi
  done
done
for t in "${!trees[@]}"; do
  count=$(echo ${wall[$t]:-} | wc -w)
  printf 'median of %d warm runs%s: %s ms to the first frame; CPU until then: window thread %s ms, all threads %s ms\n' "$count" \
    "$([ ${#trees[@]} -eq 1 ] || echo " of ${trees[$t]}")" \
    "$(echo ${wall[$t]:-} | tr ' ' '\n' | median)" "$(echo ${thread[$t]:-} | tr ' ' '\n' | grep . | median)" \
    "$(echo ${all[$t]:-} | tr ' ' '\n' | grep . | median)"
done
echo "$(uptime | sed 's/.*load/load/'); $(nproc) cores"
