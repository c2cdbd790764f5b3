#!/usr/bin/env bash
# Closes the real window through the window manager at varied moments (the loading screen, the first
# lesson, just after a minimise or a focus change) and checks every round quits: exit 0 within 10 s with
# the quit notices sent. A close that lands mid-frame used to be lost now and then, so it takes many rounds.
# Prints PASS/FAIL per round and exits 1 on any failure.
#
# Needs: xvfb-run, openbox, xdotool, wmctrl, xlogo (x11-apps), python3.
# Run from the checkout:   tests/e2e/quit-check.sh [ROUNDS]   (default 12, about a minute)
# Logs stay in $E2E_OUT (default /tmp/sunmarket-quit-e2e); QUIT_SEED repeats a run's waits and moves.
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-quit-e2e}"

if [ -z "${SUNMARKET_E2E_INNER:-}" ]; then
    for tool in xvfb-run openbox xdotool wmctrl xlogo python3; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_E2E_INNER=1
    exec xvfb-run -a -s "-screen 0 1600x1200x24" "$0" "$@"
fi

BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
ROUNDS="${1:-12}"
SEED="${QUIT_SEED:-$$}"
RANDOM=$SEED
rm -rf "$OUT"; mkdir -p "$OUT"
openbox >"$OUT/openbox.log" 2>&1 &
WM=$!
XL=""
trap 'kill $WM 2>/dev/null; [ -n "$XL" ] && kill $XL 2>/dev/null' EXIT
sleep 1

FAILS=0
echo "seed $SEED"
for i in $(seq "$ROUNDS"); do
    D="$OUT/round$i"; mkdir -p "$D"
    SUNMARKET_LIFECYCLE_TRACE="$D/trace.txt" "$BIN" --data-dir "$D" >"$D/out.txt" 2>&1 &
    APP=$!
    WIN=""
    for _ in $(seq 100); do
        WIN=$(xdotool search --name '^Sunmarket$' 2>/dev/null | head -1)
        [ -n "$WIN" ] && break
        kill -0 "$APP" 2>/dev/null || break
        sleep 0.1
    done
    if [ -z "$WIN" ]; then echo "FAIL round $i: the window did not open"; FAILS=$((FAILS + 1)); kill -KILL "$APP" 2>/dev/null; continue; fi

    wait_ms=$((500 + RANDOM % 5500)); move=$((RANDOM % 3))
    sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
    case $move in
        1) what="minimise, restore"
           xdotool windowminimize "$WIN"; sleep 1; xdotool windowactivate "$WIN"; sleep 1 ;;
        2) what="focus away and back"
           xlogo 2>/dev/null & XL=$!; sleep 1
           xdotool windowactivate "$(xdotool search --class xlogo | head -1)" 2>/dev/null; sleep 1
           xdotool windowactivate "$WIN"; sleep 0.7
           kill $XL 2>/dev/null; XL="" ;;
        *) what="no move" ;;
    esac

    wmctrl -i -c "$WIN"
    for _ in $(seq 100); do kill -0 "$APP" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$APP" 2>/dev/null; then kill -KILL "$APP"; wait "$APP" 2>/dev/null; RC=timeout
    else wait "$APP"; RC=$?; fi
    name="round $i (closed ${wait_ms} ms in, $what)"
    if [ "$RC" = 0 ] && grep -qx quit "$D/trace.txt" 2>/dev/null; then echo "PASS $name"
    else echo "FAIL $name: rc $RC, quit notices $(grep -cx quit "$D/trace.txt" 2>/dev/null)"; FAILS=$((FAILS + 1)); fi
done

echo "logs: $OUT"
[ "$FAILS" = 0 ] || { echo "$FAILS of $ROUNDS round(s) failed (QUIT_SEED=$SEED repeats them)"; exit 1; }
echo "all rounds passed"
