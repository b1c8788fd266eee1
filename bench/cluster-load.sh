#!/usr/bin/env bash
# The relay under load on loopback: real `hyogen server` nodes and bot processes, each a process of its own.
#   bench/cluster-load.sh compare [SECONDS] [MOST]  side by side: one node at 100 rooms, then one node against two
#                                                 at 1000 and at MOST rooms (2000, the most this machine held)
#   bench/cluster-load.sh kill [ROOMS] [SECONDS]  two nodes, the second killed with SIGKILL halfway (default 1000, 30)
#   bench/cluster-load.sh ceiling [SECONDS]       1000, 2000, 4000, ... rooms on one node and on two, up to the first
#                                                 load that loses a call or sends its steps late by more than one
#                                                 20-ms step (p99)
#   bench/cluster-load.sh NODES ROOMS SECONDS [kill] [--rooms-per-process N] [--poll-ms MS]
#                                                 one run; bots in processes of N rooms (500), each bot looked at
#                                                 every MS milliseconds (1)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$here"
./hyogen --help >/dev/null
dotnet build bench/Hyogen.Benchmarks -c Release -nologo -v quiet >/dev/null
bench="$here/artifacts/bin/Hyogen.Benchmarks/release/Hyogen.Benchmarks"
game="$here/artifacts/ready/Hyogen.Desktop.dll"
run() { "$bench" cluster "$@" --hyogen "$game"; }

# Fine for one run: no call lost or out of order, and every node sent its steps within one 20-ms step of their falling
# due (p99). The round trip is reported beside it; it holds the wait for the next step by design.
passes() {
  ! grep -Eq 'lost [1-9]|reordered [1-9]|[1-9][0-9]* on the way to the opponent|whose opponent got none' <<<"$1" &&
    ! grep -oP 'falling due p50 [0-9.]+ ms, p99 \K[0-9.]+' <<<"$1" | awk '$1 > 20 { bad = 1 } END { exit !bad }'
}

case "${1:-compare}" in
  compare)
    seconds="${2:-20}"; most="${3:-2000}"
    run 1 100 "$seconds"
    for rooms in 1000 "$most"; do run 1 "$rooms" "$seconds"; run 2 "$rooms" "$seconds"; done ;;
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
