#!/usr/bin/env bash
# Simulated-cache counts of the units' frame: each army of the units bench (fixedarmy) runs under valgrind's
# callgrind uninstrumented until it fights, then (after as many frames again to fill the simulated caches) only its
# measured frames are counted, with a simulated last-level
# cache of each size. Prints instructions and last-level misses (instruction and data, reads and writes) per unit
# per frame. The counts repeat from run to run where timings swing with the machine's other work.
#
# Usage: bench/callgrind.sh [N@LENGTH ...]     (default: 500@50 2000@200 4000@400, one density)
#   HIVEFRONT_BENCH_FRAMES   frames counted per army (default 20)
#   HIVEFRONT_CALLGRIND_LL   last-level cache sizes in bytes (default: 1 MB, 16 MB, 32 MB; 16-way, 64-byte lines)
#   HIVEFRONT_CALLGRIND_JOBS runs at once (default 3)
set -euo pipefail
cd "$(dirname "$0")/.."
command -v valgrind >/dev/null || { echo "needs valgrind (apt install valgrind)"; exit 2; }
armies=("$@")
((${#armies[@]})) || armies=(500@50 2000@200 4000@400)
frames="${HIVEFRONT_BENCH_FRAMES:-20}"
read -r -a sizes <<<"${HIVEFRONT_CALLGRIND_LL:-1048576 16777216 33554432}"
jobs="${HIVEFRONT_CALLGRIND_JOBS:-3}"
dotnet build bench/Hivefront.Bench -c Release -v q -nologo >/dev/null
dll="bench/Hivefront.Bench/bin/Release/net10.0/Hivefront.Bench.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One army at one cache size: prints "N LL Ir LLmisses".
count() {
    local army="$1" ll="$2" dir="$work/$1-$2"
    mkdir -p "$dir"
    # One compiler tier and no write-protected code pages, so valgrind sees the same code every run.
    DOTNET_TieredCompilation=0 DOTNET_TieredPGO=0 DOTNET_EnableWriteXorExecute=0 DOTNET_gcServer=0 \
    HIVEFRONT_BENCH_UNITS="$army" HIVEFRONT_BENCH_FRAMES="$frames" HIVEFRONT_BENCH_SIGNAL="$dir" \
        valgrind --tool=callgrind --instr-atstart=no --cache-sim=yes --LL="$ll,16,64" \
        --callgrind-out-file="$dir/out" dotnet "$dll" fixedarmy >"$dir/log" 2>&1 &
    local pid=$!
    until [ -e "$dir/ready" ]; do kill -0 "$pid" 2>/dev/null || { cat "$dir/log" >&2; return 1; }; sleep 1; done
    callgrind_control -i on "$pid" >/dev/null 2>&1
    touch "$dir/go"
    # As many frames again before the count, so the simulated caches hold what a running frame finds there.
    until [ -e "$dir/warm" ]; do sleep 1; done
    callgrind_control -z "$pid" >/dev/null 2>&1
    touch "$dir/count"
    until [ -e "$dir/done" ]; do sleep 1; done
    callgrind_control -d "$pid" >/dev/null 2>&1
    touch "$dir/stop"
    wait "$pid" || true
    local dump
    dump="$(ls "$dir"/out.* 2>/dev/null | head -1)"
    awk -v n="${army%@*}" -v ll="$ll" '
        /^events:/ { for (i = 2; i <= NF; i++) col[$i] = i - 1 }
        /^(summary|totals):/ { print n, ll, $(col["Ir"] + 1), $(col["ILmr"] + 1) + $(col["DLmr"] + 1) + $(col["DLmw"] + 1); exit }
    ' "$dump"
}

results="$work/results"
running=0
for army in "${armies[@]}"; do
    for ll in "${sizes[@]}"; do
        count "$army" "$ll" >>"$results" &
        if ((++running >= jobs)); then wait -n || true; running=$((running - 1)); fi
    done
done
wait
printf '%-8s %-6s %16s %22s\n' units LL "instructions/unit/frame" "LL misses/unit/frame"
sort -n -k1,1 -k2,2 "$results" | awk -v f="$frames" '{ printf "%-8s %-6s %16.0f %22.2f\n", $1, $2 / 1048576 "MB", $3 / ($1 * f), $4 / ($1 * f) }'
