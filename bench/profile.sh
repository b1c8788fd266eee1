#!/usr/bin/env bash
# Where the time of the full-load battle goes: samples the soak run with perf (Debian package linux-perf), once whole
# and once set-up only, and prints the difference per function as a share of the measured stretches.
# Usage: bench/profile.sh [SECONDS] [LINES]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
lines=${2:-40}
command -v perf > /dev/null || { echo "perf is missing: apt-get install linux-perf" >&2; exit 1; }
out=$(mktemp -d)
dotnet build -c Release bench/Hyogen.Benchmarks --artifacts-path "$out/build" > "$out/build.log" || { cat "$out/build.log"; exit 1; }
dll="$out/build/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks.dll"
run() {
  # The runtime writes a symbol map for its compiled code; perf reads it, but only without double-mapped code pages.
  DOTNET_PerfMapEnabled=1 DOTNET_EnableWriteXorExecute=0 perf record -q -F 3000 -g -o "$out/$1.data" dotnet "$dll" soak "$seconds" ${2:-} | tee "$out/$1.out"
  perf report -q -i "$out/$1.data" --no-children --sort symbol -g none -F sample,sym 2> /dev/null > "$out/$1.txt"
}
run whole
run setup setup
python3 - "$out" "$lines" <<'PY'
import re, sys
out, lines = sys.argv[1], int(sys.argv[2])
def rounds(name):
    return float(re.search(r'(\d+) rounds', open(f"{out}/{name}.out").read()).group(1))
def samples(name):
    found = {}
    for line in open(f"{out}/{name}.txt"):
        m = re.match(r'\s*(\d+)\s+\[.\]\s+(.*)', line)
        if m:
            symbol = re.sub(r'\[(OptimizedTier1|Optimized|InstrumentedTier|Tier0|QuickJitted)\]|instance |class ', '', m.group(2)).strip()
            found[symbol] = found.get(symbol, 0) + int(m.group(1))
    return found
whole, setup = samples("whole"), samples("setup")
nw, ns = rounds("whole"), rounds("setup")
diff = {k: whole.get(k, 0) / nw - setup.get(k, 0) / ns for k in set(whole) | set(setup)}
total = sum(v for v in diff.values() if v > 0)
print(f"measured stretches, {total:.1f} samples a round:")
for k, v in sorted(diff.items(), key=lambda kv: -kv[1])[:lines]:
    print(f"{100 * v / total:6.2f}%  {k[:150]}")
PY
rm -rf "$out"
