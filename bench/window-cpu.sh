#!/usr/bin/env bash
# CPU of the game's window left alone, against an empty raylib window clearing at 60 fps, side by side in
# one run on one virtual display (the machine is shared: compare the ratios, not the raw figures).
#   bench/window-cpu.sh [measure-seconds]      Needs xvfb-run (apt-get install xvfb xauth).
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/.." && pwd)"
SECONDS_EACH="${1:-8}"
SETTLE=4

if [ -z "${DISPLAY:-}" ] || [ "${WINDOW_CPU_NESTED:-}" != 1 ]; then
    command -v xvfb-run >/dev/null || { echo "window-cpu: xvfb-run is missing (apt-get install xvfb xauth)"; exit 1; }
    dotnet build -c Release "$ROOT/bench" -nologo -v q >/dev/null
    dotnet build -c Release "$ROOT/src/App" -nologo -v q >/dev/null
    WINDOW_CPU_NESTED=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

BENCH="$ROOT/bench/bin/Release/net10.0/Bench.dll"
APP="$ROOT/src/App/bin/Release/net10.0/Sunmarket.dll"
TICK=$(getconf CLK_TCK)

# measure LABEL COMMAND...: starts it, waits for it to settle, then reads its processor time from /proc.
measure() {
    local label=$1; shift
    "$@" >/dev/null 2>&1 &
    local pid=$!
    sleep "$SETTLE"
    local t0 t1
    t0=$(awk '{print $14+$15}' "/proc/$pid/stat")
    sleep "$SECONDS_EACH"
    t1=$(awk '{print $14+$15}' "/proc/$pid/stat")
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    awk -v a="$t0" -v b="$t1" -v hz="$TICK" -v s="$SECONDS_EACH" -v l="$label" \
        'BEGIN { printf "%-58s %6.1f %% of a core\n", l, (b - a) * 100 / hz / s }'
}

LONG=$((SETTLE + SECONDS_EACH + 5))
DATA=$(mktemp -d)
trap 'rm -rf "$DATA"' EXIT

measure "empty raylib window, 60 fps"                 dotnet "$BENCH" empty-window "$LONG"
measure "empty raylib window, 60 fps, 4x MSAA"        dotnet "$BENCH" empty-window "$LONG" --msaa
measure "the game (src/App), main screen left still"  dotnet "$APP" --data-dir "$DATA"
measure "board window (bench), still"                 dotnet "$BENCH" still-window "$LONG"
measure "board window (bench), pulsing hint + clock"  dotnet "$BENCH" ambient-window "$LONG"
