#!/usr/bin/env bash
# CPU of the game's window left alone, against an empty raylib window clearing at 60 fps, side by side in one
# run (the machine is shared: compare the ratios, not the raw figures). Each window gets a virtual display of its
# own, so one that takes its display down cannot spoil the next.
#   bench/window-cpu.sh [measure-seconds]      Needs xvfb-run (apt-get install xvfb xauth).
#   WINDOW_CPU_LOG=FILE keeps the windows' output.
set -euo pipefail
SETTLE=4

# The inner half: runs under xvfb-run, starts the window, lets it settle, reads its processor time from /proc.
if [ "${1:-}" = "--inner" ]; then
    shift
    "$@" >>"${WINDOW_CPU_LOG:-/dev/null}" 2>&1 &
    pid=$!
    sleep "$SETTLE"
    t0=$(awk '{print $14+$15}' "/proc/$pid/stat" 2>/dev/null) || { echo "ended early"; exit 0; }
    sleep "$SECONDS_EACH_INNER"
    t1=$(awk '{print $14+$15}' "/proc/$pid/stat" 2>/dev/null) || { echo "ended early"; exit 0; }
    kill -TERM "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    awk -v a="$t0" -v b="$t1" -v hz="$(getconf CLK_TCK)" -v s="$SECONDS_EACH_INNER" 'BEGIN { printf "%6.1f %% of a core\n", (b - a) * 100 / hz / s }'
    exit 0
fi

ROOT="$(cd "$(dirname "$0")/.." && pwd)"
SECONDS_EACH="${1:-8}"

command -v xvfb-run >/dev/null || { echo "window-cpu: xvfb-run is missing (apt-get install xvfb xauth)"; exit 1; }
dotnet build -c Release "$ROOT/bench" -nologo -v q >/dev/null
dotnet build -c Release "$ROOT/src/App" -nologo -v q >/dev/null

BENCH="$ROOT/bench/bin/Release/net10.0/Bench.dll"
APP="$ROOT/src/App/bin/Release/net10.0/Sunmarket.dll"
LONG=$((SETTLE + SECONDS_EACH + 5))
DATA=$(mktemp -d)
trap 'rm -rf "$DATA"' EXIT

measure() {
    local label=$1; shift
    printf "%-58s %s\n" "$label" "$(SECONDS_EACH_INNER=$SECONDS_EACH xvfb-run -a -s "-screen 0 1280x1024x24" "$0" --inner "$@")"
}

measure "empty raylib window, 60 fps"                 dotnet "$BENCH" empty-window "$LONG"
measure "empty raylib window, 60 fps, 4x MSAA"        dotnet "$BENCH" empty-window "$LONG" --msaa
measure "the game (src/App), main screen left still"  dotnet "$APP" --data-dir "$DATA"
measure "board window (bench), still"                 dotnet "$BENCH" still-window "$LONG"
measure "board window (bench), pulsing hint + clock"  dotnet "$BENCH" ambient-window "$LONG"
measure "  the same, ambient motion kept at 60 fps"   dotnet "$BENCH" ambient-window "$LONG" --full-rate
