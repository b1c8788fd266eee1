#!/usr/bin/env bash
# Kills a process with kill -9 while it rewrites a save store of 200 values as fast as it can, N times (default 800),
# and checks the store after each kill: whole (it parses with every value), unmixed (all values from one write) and
# never older than what was seen before. Prints the count of broken, mixed and older stores (all must stay 0),
# the leftover temporary files found and removed, and the writes that landed.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rounds="${1:-800}"
dotnet build "$here/bench/StoreKill/StoreKill.csproj" -c Release -nologo -v quiet >/dev/null
tool="$here/artifacts/bin/StoreKill/release/StoreKill.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
store="$work/save.json"
broken=0; mixed=0; older=0; leftovers=0; last=0
for i in $(seq 1 "$rounds"); do
  dotnet "$tool" write "$store" 2>>"$work/errors" &
  writer=$!
  # Start-up takes some 60 ms; the kill falls anywhere in the writes after it.
  sleep "0.$(printf '%03d' $((60 + RANDOM % 240)))"
  kill -9 "$writer" 2>/dev/null || true
  wait "$writer" 2>/dev/null || true
  [ -e "$store.tmp" ] && leftovers=$((leftovers + 1))
  [ -e "$store" ] || continue
  if seen=$(dotnet "$tool" check "$store" "$last"); then
    last="$seen"
  else
    case "$seen" in
      broken*) broken=$((broken + 1)) ;;
      mixed*) mixed=$((mixed + 1)) ;;
      *) older=$((older + 1)) ;;
    esac
    echo "round $i: $seen" >&2
  fi
done
echo "kills: $rounds, broken: $broken, mixed: $mixed, older: $older, leftover temporary files: $leftovers (each removed at the next open), writes that landed: $last"
[ $((broken + mixed + older)) -eq 0 ]
