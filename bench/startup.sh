#!/usr/bin/env bash
# Time from starting `hyogen` to its first drawn frame, measured as a screenshot taken after no game time:
# process start, runtime start-up, window, font atlas, art and the scene's first frame. Runs under the current
# DISPLAY (start an Xvfb for a headless machine). Prints each run and the median of the warm runs.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-7}"
store="$(mktemp -d)/save.json"
out="$(mktemp -d)"
"$here/hyogen" save path --store "$store" >/dev/null   # builds once, outside the measurement
times=()
for i in $(seq 1 "$runs"); do
  start=$(date +%s.%N)
  "$here/hyogen" screenshot --scene "${SCENE:-home}" --after 0 --out "$out/frame.png" --store "$store" >/dev/null 2>&1
  end=$(date +%s.%N)
  t=$(echo "$end - $start" | bc -l)
  times+=("$t")
  printf 'run %d: %.3f s\n' "$i" "$t"
done
warm=$(printf '%s\n' "${times[@]:1}" | sort -n)
count=$(echo "$warm" | wc -l)
median=$(echo "$warm" | sed -n "$(( (count + 1) / 2 ))p")
printf 'median of %d warm runs: %.3f s\n' "$count" "$median"
