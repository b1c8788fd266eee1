#!/usr/bin/env bash
# How steady the autoplay player is: every town of a list fought headless over several seeds, each from a fresh save
# (or from a copy of one given store, to measure a grown army). Prints, per town, wins out of seeds, timeouts and the
# median battle seconds, then the same summed by troop strength.
# Usage: bench/autoplay.sh [seeds] [towns] [parallel] [store]
#   seeds: a count (1..N) or a list "3,7,9"; towns: "all" or a list "5,6,7"; store: a save to copy for every battle.
#   HYOGEN may name another command to run the game (another build, to compare).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seeds="${1:-8}"
towns="${2:-all}"
parallel="${3:-6}"
store="${4:-}"
read -r -a game <<< "${HYOGEN:-$here/hyogen}"
if [[ "$seeds" =~ ^[0-9]+$ ]]; then seeds="$(seq -s, 1 "$seeds")"; fi
if [ "$towns" = all ]; then towns="$(seq -s, 1 56)"; fi
if [ -n "$store" ] && [ ! -f "$store" ]; then echo "autoplay.sh: no store $store" >&2; exit 2; fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"${game[@]}" save path --store "$work/warm.json" >/dev/null   # builds once, outside the runs
IFS=, read -r -a town_list <<< "$towns"
IFS=, read -r -a seed_list <<< "$seeds"
for town in "${town_list[@]}"; do
  for seed in "${seed_list[@]}"; do
    save="$work/save-$town-$seed.json"
    if [ -n "$store" ]; then cp "$store" "$save"; fi
    "${game[@]}" battle --town "$town" --headless --autoplay --seconds 900 --seed "$seed" --store "$save" \
      >"$work/$town-$seed.json" &
    while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do sleep 0.1; done
  done
done
wait
python3 - "$work" "$here/src/game/data/CityCatalogue.cs" "$towns" "$seeds" <<'PY'
import json, re, statistics, sys
work, catalogue, towns, seeds = sys.argv[1], sys.argv[2], sys.argv[3].split(","), sys.argv[4].split(",")
level = {int(m[1]): int(m[2]) for m in re.finditer(r'new\((\d+), [^,]+, "[^"]+", (?:\d+|null), (-?\d+),', open(catalogue).read())}
rows, by_level = [], {}
for t in towns:
    runs = [json.load(open(f"{work}/{t}-{s}.json")) for s in seeds]
    wins = [r for r in runs if r["result"] == "victory"]
    timeouts = sum(r["result"] not in ("victory", "defeat") for r in runs)
    median = statistics.median(r["battleSeconds"] for r in runs)
    lost = ",".join(s for s, r in zip(seeds, runs) if r["result"] != "victory")
    lv = level.get(int(t), 0)
    print(f"town {int(t):2} lv {lv:2}  wins {len(wins):2}/{len(runs)}  timeouts {timeouts:2}  median {median:6.1f} s  not won: {lost}")
    agg = by_level.setdefault(lv, [0, 0, 0, []])
    agg[0] += len(wins); agg[1] += len(runs); agg[2] += timeouts; agg[3] += [r["battleSeconds"] for r in runs]
print("lv  wins        timeouts  median s  total s")
for lv in sorted(by_level):
    w, n, to, secs = by_level[lv]
    print(f"{lv:2}  {w:4}/{n:<4}  {to:8}  {statistics.median(secs):8.1f}  {sum(secs):7.0f}")
PY
