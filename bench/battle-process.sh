#!/usr/bin/env bash
# The whole headless 900-s battle as a process (town 43, seed 4: a battle that lasts the full 900 s), timed from the
# outside with a fresh store each run. Several variants are run in turn, run by run, so that a machine whose load
# changes treats them alike; prints each run and, per variant, the median wall time, process CPU time and peak RSS.
# Usage: [TOWN=43] [SEED=4] [BATTLE_SECONDS=900] bench/battle-process.sh [runs] [variant ...]
#   a variant is "label" or "label:ENV=VALUE,ENV=VALUE" (environment for that variant) or "label@COMMAND" (another
#   build's command line, e.g. "main@dotnet /tmp/main/Hyogen.Desktop.dll"); the default is this build as it is.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-5}"
shift || true
[ $# -gt 0 ] || set -- "this"
town="${TOWN:-43}"
seed="${SEED:-4}"
seconds="${BATTLE_SECONDS:-900}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
"$here/hyogen" save path --store "$work/warm.json" >/dev/null   # builds once, outside the runs
echo "load: $(cut -d' ' -f1-3 /proc/loadavg), cores: $(nproc)"
for i in $(seq 1 "$runs"); do
  for v in "$@"; do
    label="${v%%[:@]*}"
    envs=()
    cmd=("$here/hyogen")
    case "$v" in
      *:*) IFS=',' read -r -a envs <<< "${v#*:}" ;;
      *@*) read -r -a cmd <<< "${v#*@}" ;;
    esac
    store="$work/$label-$i.json"
    /usr/bin/time -f "%e %U %S %M" -o "$work/time" env "${envs[@]}" "${cmd[@]}" battle --headless --town "$town" --autoplay \
      --seconds "$seconds" --seed "$seed" --store "$store" >"$work/out" 2>"$work/err"
    # The launcher says here when it fell back from the native build: a figure that would otherwise mislead.
    [ ! -s "$work/err" ] || sed "s/^/$label: /" "$work/err" >&2
    read -r wall user sys rss < "$work/time"
    hash=$(grep -o '"hash":"[0-9a-f]*"' "$work/out" | cut -d'"' -f4)
    cpu=$(echo "$user + $sys" | bc)
    echo "$label $wall $cpu $rss $hash" >> "$work/all"
    printf '%-12s run %d: %5.2f s wall  %5.2f s cpu  %6d KB  %s\n' "$label" "$i" "$wall" "$cpu" "$rss" "$hash"
  done
done
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
for v in "$@"; do
  label="${v%%[:@]*}"
  med() { awk -v l="$label" -v c="$1" '$1 == l { print $c }' "$work/all" | sort -n | awk '{ a[NR] = $1 } END { print (NR % 2 ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2) }'; }
  printf '%-12s median: %5.2f s wall  %5.2f s cpu  %6d KB\n' "$label" "$(med 2)" "$(med 3)" "$(med 4)"
done
