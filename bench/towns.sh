#!/usr/bin/env bash
# Every town fought headless by the autoplay player with one seed: one result line per town, hash included and wall
# time left out, so the output of two builds can be compared byte for byte (a change that must not touch the rules
# has to leave it as it was).
# Usage: bench/towns.sh [seed] [parallel] > towns.txt   (HYOGEN may name another command to run the game)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seed="${1:-1}"
parallel="${2:-10}"
read -r -a game <<< "${HYOGEN:-$here/hyogen}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"${game[@]}" save path --store "$work/warm.json" >/dev/null   # builds once, outside the runs
for town in $(seq 1 56); do
  "${game[@]}" battle --town "$town" --headless --autoplay --seconds 900 --seed "$seed" \
    --store "$work/save-$town.json" >"$work/$town.txt" &
  while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do sleep 0.2; done
done
wait
for town in $(seq 1 56); do sed -E 's/"wallSeconds":[0-9.]+,//' "$work/$town.txt"; done
