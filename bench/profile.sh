#!/usr/bin/env bash
# Where the time of the full-load battle goes: samples the soak's main thread with perf (Debian package linux-perf)
# in the measured stretches alone (the benchmark switches perf on and off around them, after SKIP seconds of warm-up)
# and prints each function's share of the samples.
# Usage: bench/profile.sh [SECONDS] [LINES] [SKIP]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
lines=${2:-40}
skip=${3:-3}
command -v perf > /dev/null || { echo "perf is missing: apt-get install linux-perf" >&2; exit 1; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release bench/Hyogen.Benchmarks --artifacts-path "$out/build" > "$out/build.log" || { cat "$out/build.log"; exit 1; }
dll="$out/build/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks.dll"
mkfifo "$out/control" "$out/answers"
mkdir "$out/maps"
# The runtime writes a symbol map of its compiled code (kept in our folder: others may clear /tmp's); perf reads code
# only without double-mapped pages.
HYOGEN_PERF_CTL="$out/control" HYOGEN_PERF_ACK="$out/answers" HYOGEN_PERF_SKIP="$skip" \
  DOTNET_PerfMapEnabled=3 DOTNET_PerfMapJitDumpPath="$out/maps" DOTNET_EnableWriteXorExecute=0 \
  perf record -q -F 3000 --control="fifo:$out/control,$out/answers" -o "$out/perf.data" dotnet "$dll" soak "$seconds" 2> "$out/record.log"
# While perf is off it misses where the runtime maps new code, so every address is named from the map here.
perf script -i "$out/perf.data" --comm dotnet -F ip,sym 2> /dev/null > "$out/samples.txt"
python3 - "$out" "$lines" <<'PY'
import bisect, collections, glob, re, sys
out, lines = sys.argv[1], int(sys.argv[2])
entries = []
for path in glob.glob(f"{out}/maps/perf-*.map"):
    for line in open(path):
        parts = line.rstrip("\n").split(" ", 2)
        if len(parts) == 3:
            entries.append((int(parts[0], 16), int(parts[1], 16), parts[2]))
entries.sort()
starts = [e[0] for e in entries]
counts, total = collections.Counter(), 0
for line in open(f"{out}/samples.txt"):
    ip_text, _, symbol = line.strip().partition(" ")
    try:
        ip = int(ip_text, 16)
    except ValueError:
        continue
    total += 1
    i = bisect.bisect_right(starts, ip) - 1
    if i >= 0 and ip < entries[i][0] + entries[i][1]:
        symbol = entries[i][2]
    elif not symbol or symbol == "[unknown]":
        symbol = "(unnamed code)"
    counts[re.sub(r"\[(OptimizedTier1|Optimized|OptimizedTier1OSR|InstrumentedTier|Tier0|QuickJitted|PreJIT)\]|instance |class |valuetype ", "", symbol).strip()] += 1
print(f"{total} samples of the main thread in the measured stretches:")
for symbol, n in counts.most_common(lines):
    print(f"{100 * n / max(total, 1):6.2f}%  {symbol[:150]}")
PY
