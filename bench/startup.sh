#!/usr/bin/env bash
# Start-up timing: launch to first presented frame, median over several runs, for each
# command given. Every program measured prints "first-frame-ms: N", counted from the
# instant this script exports in FIRST_FRAME_T0_UNIX_MS just before it execs the program.
#
#   bench/startup.sh [-n RUNS] [-i] [LABEL COMMAND]...
#
# -i interleaves the programs' runs (one of each in turn) so a change in the machine's load
# during the series hits them alike; without it each program's runs come one after another.
#
# With no LABEL/COMMAND pairs it builds (Release) and compares the bare Raylib-cs window
# with the game: "bare" = BareWindow.dll, "game" = ZorvicPancake.dll --frames 1 --print-first-frame.
# Runs happen inside one virtual X server (xvfb-run), so its start-up is not counted.
set -euo pipefail

runs=10
if [[ ${1:-} == -n ]]; then runs=$2; shift 2; fi
if ((runs < 1)); then echo "startup.sh: -n needs a positive count" >&2; exit 2; fi
interleave=0
if [[ ${1:-} == -i ]]; then interleave=1; shift; fi

root="$(cd "$(dirname "$0")/.." && pwd)"
if [[ -z ${STARTUP_SH_IN_XVFB:-} ]]; then
    command -v xvfb-run >/dev/null || { echo "startup.sh: xvfb-run not found (apt-get install xvfb)" >&2; exit 2; }
    export STARTUP_SH_IN_XVFB=1
    # -noreset: without it Xvfb resets whenever its last client leaves, and a program
    # that connects during the reset fails to open the display.
    again=(-n "$runs")
    ((interleave)) && again+=(-i)
    exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$0" "${again[@]}" "$@"
fi

if (($# == 0)); then
    dotnet build "$root/bench/BareWindow" -c Release -v q -nologo >/dev/null
    dotnet build "$root/src/App" -c Release -v q -nologo >/dev/null
    set -- \
        bare "dotnet $root/bench/BareWindow/bin/Release/net10.0/BareWindow.dll" \
        game "dotnet $root/src/App/bin/Release/net10.0/ZorvicPancake.dll --frames 1 --print-first-frame"
fi
if (($# % 2)); then echo "startup.sh: give LABEL COMMAND pairs" >&2; exit 2; fi

now_ms() { local us=${EPOCHREALTIME/./}; printf '%s.%s' "${us:0:-3}" "${us: -3}"; }

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

# One run: prints "<first-frame-ms> <wall-ms to exit>" or fails with the program's output.
run_once() {
    local cmd=$1 out start end status=0
    start=$(now_ms)
    out=$( (FIRST_FRAME_T0_UNIX_MS=$(now_ms); export FIRST_FRAME_T0_UNIX_MS; eval "exec $cmd") 2>&1) || status=$?
    end=$(now_ms)
    local ff
    ff=$(printf '%s\n' "$out" | sed -n 's/^first-frame-ms: *\([0-9.]*\).*/\1/p' | head -n1)
    if ((status != 0)) || [[ -z $ff ]]; then
        printf 'run failed (exit %s):\n%s\n' "$status" "$out" >&2
        return 1
    fi
    awk -v ff="$ff" -v s="$start" -v e="$end" 'BEGIN { printf "%s %.1f\n", ff, e - s }'
}

printf '%-10s %5s %12s %10s %10s %14s\n' label runs median-ms min-ms max-ms exit-median-ms
failed=0
declare -A medians=() firsts=() walls=() broken=()
labels=() cmds=()
while (($#)); do labels+=("$1"); cmds+=("$2"); shift 2; done

# One run of program k, its figures appended to its lists (or the program marked broken).
measure() {
    local k=$1 label=${labels[$1]} r
    [[ -n ${broken[$label]:-} ]] && return 0
    if ! r=$(run_once "${cmds[$k]}"); then broken[$label]="a run failed"; return 0; fi
    firsts[$label]+="${r% *} " walls[$label]+="${r#* } "
}

for k in "${!labels[@]}"; do   # warm-up: page cache, JIT'd nothing kept
    run_once "${cmds[$k]}" >/dev/null || broken[${labels[$k]}]="warm-up failed"
done
if ((interleave)); then
    for ((i = 0; i < runs; i++)); do for k in "${!labels[@]}"; do measure "$k"; done; done
else
    for k in "${!labels[@]}"; do for ((i = 0; i < runs; i++)); do measure "$k"; done; done
fi

for label in "${labels[@]}"; do
    if [[ -n ${broken[$label]:-} ]]; then echo "$label: ${broken[$label]}" >&2; failed=1; continue; fi
    med=$(printf '%s\n' ${firsts[$label]} | median)
    min=$(printf '%s\n' ${firsts[$label]} | sort -g | head -n1)
    max=$(printf '%s\n' ${firsts[$label]} | sort -g | tail -n1)
    wmed=$(printf '%s\n' ${walls[$label]} | median)
    printf '%-10s %5d %12s %10s %10s %14s\n' "$label" "$runs" "$med" "$min" "$max" "$wmed"
    medians[$label]=$med
done
# Every other label against "bare", when it was measured: the start-up goal is a ratio.
if [[ -n ${medians[bare]:-} ]]; then
    for label in "${!medians[@]}"; do
        [[ $label == bare ]] && continue
        awk -v l="$label" -v g="${medians[$label]}" -v b="${medians[bare]}" 'BEGIN { printf "%s / bare = %.2f (goal <= 1.3)\n", l, g / b }'
    done | sort
fi
exit "$failed"
