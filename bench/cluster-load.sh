#!/usr/bin/env bash
# The relay under load on loopback: real `hyogen server` nodes and bot processes, each a process of its own.
#   bench/cluster-load.sh compare [SECONDS]       one node at 100 and 1000 rooms, two nodes at 1000, side by side
#   bench/cluster-load.sh kill [ROOMS] [SECONDS]  two nodes, the second killed with SIGKILL halfway (default 1000, 30)
#   bench/cluster-load.sh ceiling [SECONDS]       1000, 2000, 4000, ... rooms on one node and on two, up to the first
#                                                 load that loses a call or whose round trip p99 passes two steps (40 ms)
#   bench/cluster-load.sh NODES ROOMS SECONDS [kill]
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$here"
./hyogen --help >/dev/null
dotnet build bench/Hyogen.Benchmarks -c Release -nologo -v quiet >/dev/null
bench="$here/artifacts/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks"
game="$here/artifacts/ready/Hyogen.Desktop.dll"
run() { "$bench" cluster "$@" --hyogen "$game"; }

# Fine for one run: a load passes while no call is lost and the round trip's p99 stays within two 20-ms steps.
passes() {
  ! grep -Eq 'lost [1-9]|reordered [1-9]|[1-9][0-9]* on the way to the opponent|whose opponent got none' <<<"$1" &&
    awk '/round trip/ { for (i = 1; i <= NF; i++) if ($i == "p99") { v = $(i + 1); exit !(v + 0 <= 40) } }' <<<"$1"
}

case "${1:-compare}" in
  compare)
    seconds="${2:-20}"
    run 1 100 "$seconds"; run 1 1000 "$seconds"; run 2 1000 "$seconds" ;;
  kill)
    run 2 "${2:-1000}" "${3:-30}" kill ;;
  ceiling)
    seconds="${2:-20}"
    for nodes in 1 2; do
      rooms=1000
      while :; do
        out="$(run "$nodes" "$rooms" "$seconds")"
        echo "$out"
        passes "$out" || { echo "== $nodes node(s): the limit lies below $rooms rooms"; break; }
        [ "$rooms" -ge 16000 ] && { echo "== $nodes node(s): held $rooms rooms, the most tried"; break; }
        rooms=$((rooms * 2))
      done
    done ;;
  *)
    run "$@" ;;
esac
