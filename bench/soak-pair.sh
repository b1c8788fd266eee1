#!/usr/bin/env bash
# Two builds' soaks at once, taking turns round by round, so that both meet the same load on a shared machine: on a
# busy one two soaks of one build run one after the other differ by 15 % and more, two that take turns mostly by less
# than 5 %. What is left is each process's own compiled code, so take the median of several runs.
# Usage: bench/soak-pair.sh DLL_A DLL_B [SECONDS] [RUNS]   (each DLL a build of Hyogen.Benchmarks; prints A's and B's
# rates per second of the thread's own running time and B/A, run by run, then the median of B/A)
set -euo pipefail
a="$1"; b="$2"; seconds="${3:-20}"; runs="${4:-3}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
rate() { sed -nE 's/.*; ([0-9]+) per second of the thread.*/\1/p' "$1"; }
for run in $(seq 1 "$runs"); do
  rm -f "$work/a" "$work/b"
  mkfifo "$work/a" "$work/b"
  # Which build goes first swaps from run to run.
  if [ $((run % 2)) = 1 ]; then first="$a"; second="$b"; fa=A; else first="$b"; second="$a"; fa=B; fi
  dotnet "$first" soak "$seconds" turns "$work" first > "$work/first.out" &
  one=$!
  dotnet "$second" soak "$seconds" turns "$work" second > "$work/second.out" &
  two=$!
  wait "$one" "$two"
  if [ "$fa" = A ]; then ra=$(rate "$work/first.out"); rb=$(rate "$work/second.out"); else ra=$(rate "$work/second.out"); rb=$(rate "$work/first.out"); fi
  echo "run $run: A $ra B $rb B/A $(awk -v a="$ra" -v b="$rb" 'BEGIN { printf "%.3f", b / a }') (load $(cut -d' ' -f1 /proc/loadavg))" | tee -a "$work/runs"
done
sort -t' ' -k8 -n "$work/runs" | awk '{ r[NR] = $8 } END { printf "median B/A %s over %d runs\n", (NR % 2 ? r[(NR + 1) / 2] : sprintf("%.3f", (r[NR / 2] + r[NR / 2 + 1]) / 2)), NR }'
