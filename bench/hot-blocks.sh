#!/usr/bin/env bash
# Where inside one method the full-load battle's time goes: the soak runs under perf while the runtime prints its
# optimised machine code for the method, and each sample is put on the block of that code it fell in. Blocks at or
# above MIN per cent of the method's samples are printed with their instructions. A load whose block holds many
# samples waits on memory; a chain of square roots and divisions, on latency.
# Usage: bench/hot-blocks.sh CLASS:METHOD [SECONDS] [MIN]   (e.g. PhysicsWorld:GatherAndMove 10 3)
set -euo pipefail
cd "$(dirname "$0")/.."
method="${1:?name a method as CLASS:METHOD, e.g. PhysicsWorld:GatherAndMove}"
seconds=${2:-10}
min=${3:-3}
[[ "$method" == *:* ]] || { echo "hot-blocks: '$method' is not CLASS:METHOD" >&2; exit 2; }
command -v perf > /dev/null || { echo "perf is missing: apt-get install linux-perf" >&2; exit 1; }
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet build -c Release bench/Hyogen.Benchmarks --artifacts-path "$out/build" > "$out/build.log" || { cat "$out/build.log"; exit 1; }
dll="$out/build/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks.dll"
DOTNET_JitDisasm="${method#*:}" DOTNET_JitStdOutFile="$out/code.txt" \
  DOTNET_PerfMapEnabled=3 DOTNET_EnableWriteXorExecute=0 \
  perf record -q -F 4000 -o "$out/perf.data" dotnet "$dll" soak "$seconds" 2> "$out/record.log"
perf script -i "$out/perf.data" --comm dotnet -F ip,sym,symoff 2> /dev/null > "$out/samples.txt"
python3 - "$out" "$method" "$min" <<'PY'
import re, sys
out, method, least = sys.argv[1], sys.argv[2], float(sys.argv[3])
kind, name = method.split(':')
# The last optimised listing of the method is the code that ran the longest.
listing = None
for part in open(f"{out}/code.txt").read().split('; Assembly listing for method ')[1:]:
    head = part.split('\n', 1)[0]
    if re.search(rf'\b{re.escape(kind)}:{re.escape(name)}\(', head) and '(Tier1' in head:
        listing = part.split('\n')
if listing is None:
    sys.exit(f"hot-blocks: no optimised code of {method} was printed (is the name right?)")
blocks = [(int(m.group(2), 16), k, m.group(1)) for k, line in enumerate(listing)
          if (m := re.match(r'(G_M\d+_IG\d+):.*offset=0x([0-9A-Fa-f]+)', line))]
counts, total = {}, 0
for line in open(f"{out}/samples.txt"):
    m = re.search(rf'{re.escape(kind)}::{re.escape(name)}\(.*\[OptimizedTier1\]\+0x([0-9a-f]+)', line)
    if not m:
        continue
    offset = int(m.group(1), 16)
    block = None
    for b in blocks:
        if b[0] <= offset:
            block = b
    if block:
        counts[block] = counts.get(block, 0) + 1
        total += 1
print(f"{method}: {total} samples in its optimised code")
for (offset, k, label), n in sorted(counts.items()):
    if 100 * n / max(total, 1) < least:
        continue
    print(f"==== {100 * n / total:5.1f}%  {label} at {offset:#x}")
    j = k + 1
    while j < len(listing) and not re.match(r'G_M\d+_IG\d+:', listing[j]):
        if listing[j].strip():
            print('   ', listing[j].rstrip()[:120])
        j += 1
PY
