#!/usr/bin/env bash
# The whole campaign played by the autoplay player from a new save, on several seeds in parallel; prints each run's
# end line and the difficulty curve by stars: battles fought at a town until it fell (farm battles for it apart),
# the win rate of the first try, and the minutes of battle a town of those stars cost, all per town. With "towns"
# as the third argument it also prints each town's own line, to find the ones far off the others of their stars.
# Last, what the army brought to each star level: battle minutes fought before it, emeralds in hand, levels bought.
# Usage: bench/campaign.sh [seeds] [battles] [towns]   (seeds: a count, 1..N; HYOGEN may name another command to run the game;
# PARALLEL runs at a time, 4 by default, so that a loaded machine's wall times stay comparable)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seeds="${1:-3}"
battles="${2:-400}"
by_town="${3:-}"
parallel="${PARALLEL:-4}"
read -r -a game <<< "${HYOGEN:-$here/hyogen}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"${game[@]}" save path --store "$work/warm.json" >/dev/null   # builds once, outside the runs
for seed in $(seq 1 "$seeds"); do
  "${game[@]}" campaign --headless --seed "$seed" --battles "$battles" --store "$work/save-$seed.json" >"$work/$seed.jsonl" &
  while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do sleep 0.1; done
done
wait
python3 - "$work" "$seeds" "$by_town" <<'PY'
import json, sys, collections
work, seeds, by_town = sys.argv[1], int(sys.argv[2]), sys.argv[3] == "towns"
tries = collections.defaultdict(list)      # stars -> battles at the town until it fell (None: never)
first = collections.defaultdict(list)      # stars -> won at the first try
farm = collections.defaultdict(int)        # stars -> farm battles fought for a town of those stars
minutes = collections.defaultdict(float)   # stars -> battle minutes spent on those towns, farming included
towns = collections.defaultdict(set)
town_tries = collections.defaultdict(list)   # town -> battles until it fell (None: never), per run
town_minutes = collections.defaultdict(float)
town_timeouts = collections.Counter()
town_stars = {}
for seed in range(1, seeds + 1):
    lines = [json.loads(l) for l in open(f"{work}/{seed}.jsonl")]
    end = lines[-1]
    print(f"seed {seed}: {end}")
    home = end["wallSeconds"] - end.get("battleWallSeconds", end["wallSeconds"])
    print(f"  wall time {end['wallSeconds']} s: battles and their scene loads {end.get('battleWallSeconds')} s, home screens {home:.2f} s")
    stars_of, fought, won = {}, collections.Counter(), set()
    for b in lines[:-1]:
        stars_of[b["town"]] = town_stars[b["town"]] = b["stars"]
        target_stars = stars_of.get(b["target"], b["stars"]) if not b["farm"] else None
        if b["farm"]:
            # A farm battle serves the target: its stars are those of the weakest town not yet conquered.
            target_stars = next((x["stars"] for x in lines[:-1] if x["town"] == b["target"]), None)
            if target_stars is not None:
                farm[target_stars] += 1
                minutes[target_stars] += b["battleSeconds"] / 60
            continue
        t = b["town"]
        if t in won:
            continue
        fought[t] += 1
        minutes[b["stars"]] += b["battleSeconds"] / 60
        town_minutes[t] += b["battleSeconds"] / 60
        town_timeouts[t] += b["result"] == "timeout"
        if b["result"] == "victory":
            won.add(t)
            tries[b["stars"]].append(fought[t])
            town_tries[t].append(fought[t])
            first[b["stars"]].append(fought[t] == 1)
    for t, n in fought.items():
        towns[stars_of[t]].add(t)
        if t not in won:
            tries[stars_of[t]].append(None)
            town_tries[t].append(None)
            first[stars_of[t]].append(False)
print()
print("| stars | towns | conquered | battles to conquer (mean) | farm battles per town | first try won | battle minutes per town |")
print("|---|---|---|---|---|---|---|")
for s in sorted(tries):
    done = [n for n in tries[s] if n is not None]
    runs = len(tries[s])
    label = "tutorial" if s < 0 else "★" * s if s > 0 else "0"
    mean = f"{sum(done) / len(done):.1f}" if done else "-"
    print(f"| {label} | {len(towns[s])} | {len(done)}/{runs} | {mean} | {farm[s] / runs:.1f} | {100 * sum(first[s]) / runs:.0f} % | {minutes[s] / runs:.1f} |")
# What the army brings to each star level: before its first battle there, the battle minutes the run had fought,
# the emeralds in hand and the levels bought (all units together), medians over the runs.
print()
print("| stars | battle minutes before | emeralds in hand | levels bought |")
print("|---|---|---|---|")
def median(xs):
    xs = sorted(xs)
    return xs[len(xs) // 2] if len(xs) % 2 else (xs[len(xs) // 2 - 1] + xs[len(xs) // 2]) / 2
before = collections.defaultdict(list)
for seed in range(1, seeds + 1):
    lines = [json.loads(l) for l in open(f"{work}/{seed}.jsonl")][:-1]
    seen, spent = set(), 0.0
    for i, b in enumerate(lines):
        if not b["farm"] and b["stars"] not in seen:
            seen.add(b["stars"])
            prev = lines[i - 1] if i > 0 else None
            before[b["stars"]].append((spent / 60, prev["emeralds"] if prev else 0, sum(prev["levels"].values()) if prev else 0))
        spent += b["battleSeconds"]
for s in sorted(before):
    label = "tutorial" if s < 0 else "★" * s if s > 0 else "0"
    m, e, l = (median([r[k] for r in before[s]]) for k in range(3))
    print(f"| {label} | {m:.0f} | {e:.0f} | {l:.0f} |")
if by_town:
    print()
    print("| town | stars | conquered | battles to conquer (mean) | first try won | battle minutes | timeouts |")
    print("|---|---|---|---|---|---|---|")
    for t in sorted(town_tries, key=lambda t: (town_stars[t], t)):
        runs = town_tries[t]
        done = [n for n in runs if n is not None]
        mean = f"{sum(done) / len(done):.2f}" if done else "-"
        print(f"| {t} | {town_stars[t]} | {len(done)}/{len(runs)} | {mean} | {100 * sum(n == 1 for n in runs) / len(runs):.0f} % | {town_minutes[t] / len(runs):.1f} | {town_timeouts[t]} |")
PY
