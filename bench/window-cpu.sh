#!/usr/bin/env bash
# Processor time of the real game on each of its screens, left alone or played, against an empty raylib window
# clearing at 60 fps, all in one run (the machine is shared: compare the ratios, not the raw figures). Each window
# gets a virtual display of its own, so one that takes its display down cannot spoil the next. The game runs with
# --stats; its per-step log gives the frames drawn, the pixels redrawn and the frame times of each measured span.
# A screen left alone is measured twice: while its motion plays, and after the window has come to rest.
#   bench/window-cpu.sh [measure-seconds] [case...]     Needs xvfb-run and xdotool (apt-get install xvfb xauth xdotool).
#   Cases: empty lesson board home store chart level-up advert still drag bench-board (default: all).
#   WINDOW_CPU_LOG=DIR keeps each window's output and step log there.
set -euo pipefail

# The inner half: runs under xvfb-run, starts the window, lets it settle, optionally drives it, reads its
# processor time from /proc and, for the game, sums up its step log over the measured span.
if [ "${1:-}" = "--inner" ]; then
    shift
    settle=$1 measure=$2 spans=$3 drive=$4 out=$5 data=$6; shift 6
    "$@" >"$out" 2>&1 &
    pid=$!
    sleep "$settle"
    if [ "$drive" != "-" ]; then
        win=""
        for _ in $(seq 50); do win=$(xdotool search --name '^Sunmarket$' 2>/dev/null | head -1); [ -n "$win" ] && break; sleep 0.1; done
        [ -n "$win" ] || { echo "no window"; kill -TERM "$pid"; exit 0; }
        xdotool windowmove "$win" 0 0 2>/dev/null || true
        sleep 0.3
        "$0" "--$drive" --pre
    fi
    ticks=() rss=()
    ticks+=("$(awk '{print $14+$15}' "/proc/$pid/stat" 2>/dev/null)") || { echo "ended early"; exit 0; }
    if [ "$drive" != "-" ]; then "$0" "--$drive" "$measure" & dpid=$!; fi
    for _ in $(seq "$spans"); do
        sleep "$measure"
        t=$(awk '{print $14+$15}' "/proc/$pid/stat" 2>/dev/null) || { echo "ended early"; exit 0; }
        ticks+=("$t")
        rss+=("$(awk '/VmRSS/ {print $2}' "/proc/$pid/status")")
        # What the window showed at the end of the span, to check the case measured what it says.
        command -v import >/dev/null && import -window root -crop 540x960+0+0 "${out%.out}-${#rss[@]}.png" 2>/dev/null || true
    done
    [ "$drive" != "-" ] && { kill "$dpid" 2>/dev/null || true; wait "$dpid" 2>/dev/null || true; xdotool mouseup 1 2>/dev/null || true; }
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    frames="$data/logs/frames.tsv"
    for i in $(seq "$spans"); do
        from=$((settle + (i - 1) * measure)) to=$((settle + i * measure))
        cpu=$(awk -v a="${ticks[$((i - 1))]}" -v b="${ticks[$i]}" -v hz="$(getconf CLK_TCK)" -v s="$measure" 'BEGIN { printf "%.1f", (b - a) * 100 / hz / s }')
        if [ "$data" != "-" ] && [ -f "$frames" ]; then
            # Columns: seconds since start, work ms, drawn, whole, pixels, rectangles, bytes allocated, detail.
            awk -F'\t' -v from="$from" -v to="$to" -v cpu="$cpu" -v rss="${rss[$((i - 1))]}" '
                NR > 1 && $1 >= from && $1 < to {
                    n++; work[n] = $2; alloc += $7
                    if ($3 == 1) { d++; px[d] = $5; if ($4 == 1) whole++ }
                }
                function sort(a, k,   i, j, t) { for (i = 2; i <= k; i++) { t = a[i]; for (j = i - 1; j >= 1 && a[j] > t; j--) a[j + 1] = a[j]; a[j + 1] = t } }
                END {
                    span = to - from
                    sort(work, n); sort(px, d)
                    printf "%s %.1f %.0f %.1f %.1f %d %.0f %d\n", cpu, d / span, (d ? px[int((d + 1) / 2)] : 0),
                        (n ? work[int(n * 0.99) > 0 ? int(n * 0.99) : 1] : 0), (n ? work[n] : 0), whole + 0, (n ? alloc / n : 0), rss / 1024
                }' "$frames"
        else
            echo "$cpu - - - - - - $((${rss[$((i - 1))]:-0} / 1024))"
        fi
    done
    exit 0
fi

# ---- drivers: run inside the virtual display, the window at the top left corner ----
# The board's cells in a 540 x 960 window: column c, row r.
cell_x() { echo $((73 + 66 * $1)); }
cell_y() { echo $((265 + 66 * $1)); }
if [ "${1:-}" = "--drag" ]; then
    [ "$2" = "--pre" ] && exit 0
    end=$(($(date +%s) + $2))
    # Carries items round the board: a press, a path of moves a frame apart, a release on an empty cell, and back.
    carry() {
        local x0 y0 x1 y1 steps=40 args=()
        x0=$(cell_x "$1"); y0=$(cell_y "$2"); x1=$(cell_x "$3"); y1=$(cell_y "$4")
        for i in $(seq "$steps"); do
            args+=(mousemove $((x0 + (x1 - x0) * i / steps + (i % 7) * 3)) $((y0 + (y1 - y0) * i / steps - (i % 5) * 3)) sleep 0.016)
        done
        xdotool mousemove "$x0" "$y0" sleep 0.1 mousedown 1 sleep 0.05 "${args[@]}" mousemove "$x1" "$y1" sleep 0.05 mouseup 1 sleep 0.3
    }
    carry 5 7 6 7   # a cherry onto its twin: the first drag onto a twin, a merge
    while [ "$(date +%s)" -lt "$end" ]; do
        carry 1 4 2 5; carry 2 5 1 4    # the carrot out and back
        carry 2 3 4 5; carry 4 5 2 3    # the lettuce
        xdotool mousemove "$(cell_x 3)" "$(cell_y 4)" sleep 0.1 click 1 sleep 0.5  # a selection (the detail strip)
    done
    exit 0
fi
if [ "${1:-}" = "--advert" ]; then
    # The energy store's Watch button starts the simulated network's video (5 s).
    [ "$2" = "--pre" ] && { xdotool mousemove 370 537 sleep 0.1 click 1 sleep 0.5; exit 0; }
    exit 0
fi

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
SECONDS_EACH=10
if [[ "${1:-}" =~ ^[0-9]+$ ]]; then SECONDS_EACH=$1; shift; fi
CASES=("$@")
[ ${#CASES[@]} -gt 0 ] || CASES=(empty lesson board home store chart level-up advert still drag bench-board empty)

command -v xvfb-run >/dev/null || { echo "window-cpu: xvfb-run is missing (apt-get install xvfb xauth)"; exit 1; }
command -v xdotool >/dev/null || { echo "window-cpu: xdotool is missing (apt-get install xdotool)"; exit 1; }
dotnet build -c Release "$ROOT/bench" -nologo -v q >/dev/null
dotnet build -c Release "$ROOT/src/App" -nologo -v q >/dev/null

BENCH="$ROOT/bench/bin/Release/net10.0/Bench.dll"
APP="$ROOT/src/App/bin/Release/net10.0/Sunmarket.dll"
WORK=$(mktemp -d)
LOGS="${WINDOW_CPU_LOG:-$WORK/logs}"
mkdir -p "$LOGS"
trap 'rm -rf "$WORK"' EXIT
EMPTY_SUM=0; EMPTY_N=0

# measure LABEL SETTLE SECONDS SPANS DRIVER NAME [game args...]: one window, a line of the table for each span.
measure() {
    local label=$1 settle=$2 secs=$3 spans=$4 drive=$5 name=$6; shift 6
    local data="-" cmd
    if [ "$name" = "empty" ]; then
        cmd=(dotnet "$BENCH" empty-window $((settle + secs * spans + 5)))
    elif [ "$name" = "bench-board" ]; then
        cmd=(dotnet "$BENCH" ambient-window $((settle + secs * spans + 5)))
    else
        data="$WORK/$name-data"
        cmd=(dotnet "$APP" --data-dir "$data" --stats "$@")
    fi
    local lines
    # Other virtual displays come and go on a shared machine: a display number of its own, and another try when
    # the window could not open on it.
    for attempt in 1 2 3; do
        [ "$data" != "-" ] && { rm -rf "$data"; mkdir -p "$data"; }
        lines=$(xvfb-run -a -n $((100 + RANDOM % 800)) -s "-screen 0 1280x1024x24" "$0" --inner "$settle" "$secs" "$spans" "$drive" "$LOGS/$name.out" "$data" "${cmd[@]}" 2>/dev/null)
        [[ "$lines" == "ended early"* || "$lines" == "no window"* ]] || break
    done
    [ "$data" != "-" ] && [ -f "$data/logs/frames.tsv" ] && cp "$data/logs/frames.tsv" "$LOGS/$name-frames.tsv"
    local i=0
    while read -r cpu fps px p99 worst whole alloc rss; do
        i=$((i + 1))
        local what=$label ratio="-"
        [ "$spans" -gt 1 ] && what="$label, $((settle + (i - 1) * secs))-$((settle + i * secs)) s"
        if [ "$name" = "empty" ]; then
            [[ "$cpu" =~ ^[0-9.]+$ ]] && { EMPTY_SUM=$(awk -v a="$EMPTY_SUM" -v b="$cpu" 'BEGIN { print a + b }'); EMPTY_N=$((EMPTY_N + 1)); }
        elif [ "$EMPTY_N" -gt 0 ] && [[ "$cpu" =~ ^[0-9.]+$ ]]; then
            ratio=$(awk -v c="$cpu" -v e="$EMPTY_SUM" -v n="$EMPTY_N" 'BEGIN { if (e > 0) printf "%.2f", c / (e / n); else print "-" }')
        fi
        printf "| %-52s | %7s | %5s | %6s | %9s | %5s | %6s | %5s | %6s | %4s |\n" "$what" "$cpu" "$ratio" "$fps" "$px" "$whole" "$p99" "$worst" "$alloc" "$rss"
    done <<<"$lines"
}

echo "window-cpu: $SECONDS_EACH s a case, $(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg)"
printf "| %-52s | %7s | %5s | %6s | %9s | %5s | %6s | %5s | %6s | %4s |\n" "screen (seconds after start)" "% core" "ratio" "drawn/s" "px/frame" "whole" "p99 ms" "max" "B/step" "MB"
printf "|%s|\n" "------------------------------------------------------|---------|-------|---------|-----------|-------|--------|-------|--------|------"
# Each screen twice: while its motion plays (it opens 3-5 s after start), and once a window left alone has come to rest.
for c in "${CASES[@]}"; do
    case "$c" in
        empty)       measure "empty raylib window, 60 fps" 4 "$SECONDS_EACH" 1 - empty ;;
        lesson)      measure "first lesson, fresh data folder" 5 "$SECONDS_EACH" 2 - lesson ;;
        board)       measure "board with the merge hint and the clock" 6 "$SECONDS_EACH" 2 - board --open board ;;
        home)        measure "home screen" 6 "$SECONDS_EACH" 2 - home --open home ;;
        store)       measure "store" 6 "$SECONDS_EACH" 2 - store --open store-items ;;
        chart)       measure "merge chart" 6 "$SECONDS_EACH" 2 - chart --open merge-chart ;;
        level-up)    measure "level-up" 6 "$SECONDS_EACH" 2 - level-up --open level-up ;;
        advert)      measure "an advert playing (4 s)" 9 4 1 advert advert --open energy-store ;;
        still)       measure "settings over the home screen" 6 "$SECONDS_EACH" 2 - still --open settings ;;
        drag)        measure "board, drags and taps" 9 $((SECONDS_EACH * 3)) 1 drag drag --open board ;;
        bench-board) measure "bench board window, pulsing hint + clock" 4 "$SECONDS_EACH" 1 - bench-board ;;
        *) echo "window-cpu: no case '$c'"; exit 2 ;;
    esac
done
echo "ratio: against the mean of the empty windows measured before it; drawn/s, px/frame (median), whole (frames redrawn"
echo "whole), p99/max (step work), B/step (allocated on the frame thread) from the game's --stats step log; MB resident."
