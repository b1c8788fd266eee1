#!/usr/bin/env bash
# The autoplay player against every town: result and battle time of one headless battle per town, run in parallel.
# Usage: bench/balance.sh [seconds] [seed] [parallel]   (HYOGEN may name another command to run the game)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
seconds="${1:-900}"
seed="${2:-1}"
parallel="${3:-12}"
read -r -a game <<< "${HYOGEN:-$here/hyogen}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"${game[@]}" save path --store "$work/warm.json" >/dev/null   # builds once, outside the runs
for town in $(seq 1 56); do
  # Each battle gets a fresh save of its own, so runs never share a file.
  "${game[@]}" battle --town "$town" --headless --autoplay --seconds "$seconds" --seed "$seed" \
    --store "$work/save-$town.json" >"$work/$town.json" &
  while [ "$(jobs -rp | wc -l)" -ge "$parallel" ]; do sleep 0.2; done
done
wait
printf '%-5s %-8s %8s %6s %6s %s\n' town result seconds units enemy "enemy bases left"
for town in $(seq 1 56); do
  python3 - "$work/$town.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
e = d["enemy"]
print(f'{d["town"]:<5} {d["result"]:<8} {d["battleSeconds"]:8.1f} {d["player"]["units"]:6} {e["units"]:6} {e["castles"]}/{e["houses"]}/{e["pubs"]}')
PY
done
