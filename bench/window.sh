#!/usr/bin/env bash
# The window's figures under Xvfb at 1280x720: the Crowd scene at each size (default 500 and 2000 fighters) and a
# level-1 battle played by the greedy player, without a frame cap. Each run prints the readout's line once a
# second; the median of its last 10 seconds is reported (the first seconds, while the crowd arrives and settles,
# are left out). Usage: bench/window.sh [units...]   (needs a Release build: dotnet build -c Release)
set -euo pipefail
cd "$(dirname "$0")/.."
sizes=("$@")
((${#sizes[@]})) || sizes=(500 2000)
seconds="${HIVEFRONT_BENCH_SECONDS:-25}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
run() {
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Desktop -c Release --no-build -- \
        --fps --frame-cap 0 --seed 1 --seconds "$seconds" --data-dir "$data" "$@" 2>/dev/null | grep '^fps:' | tail -n 10
}
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
report() {
    local name="$1" lines="$2"
    printf '%-22s' "$name"
    for field in fps frame_ms sim_ms draw_ms draws triangles alloc_bytes; do
        printf ' %s=%s' "$field" "$(awk -v f="$field:" '{ for (i = 1; i < NF; i++) if ($i == f) print $(i + 1) }' <<<"$lines" | median)"
    done
    echo
}
for n in "${sizes[@]}"; do report "crowd $n units" "$(run --dev --scene Crowd --units "$n")"; done
report "level 1 (greedy)" "$(run --level 1 --autoplay greedy)"
