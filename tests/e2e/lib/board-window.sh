# Shared by the e2e scripts that play the board in the real window (board-check, payment-check):
# the virtual display, the game started on a data folder with a seed, its --state-out snapshot read
# with python, and a clean close. Source it after setting NAME (the script's short name).
# Needs: xvfb-run, xdotool, python3.

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-$NAME-e2e}"

# e2e_display "$0" "$@": builds the game, then runs the script again inside a virtual display.
e2e_display() {
    [ -n "${SUNMARKET_E2E_INNER:-}" ] && return 0
    for tool in xvfb-run xdotool python3; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_E2E_INNER=1
    exec xvfb-run -a -s "-screen 0 1280x1100x24" "$@"
}

BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
FAILS=0
pass() { echo "PASS $1"; }
fail() { echo "FAIL $1${2:+: $2}"; FAILS=$((FAILS + 1)); }

APP=""; WIN=""; WX=0; WY=0
# start NAME STATE: the game on $D with seed 7; true once the snapshot shows the board.
start() {
    local name="$1" state="$2"
    "$BIN" --data-dir "$D" --seed 7 --window 540x960 --state-out "$state" >"$OUT/$name.out" 2>&1 &
    APP=$!
    WIN=""
    for _ in $(seq 150); do
        WIN=$(xdotool search --name '^Sunmarket$' 2>/dev/null | head -1)
        [ -n "$WIN" ] && break
        kill -0 "$APP" 2>/dev/null || break
        sleep 0.1
    done
    [ -n "$WIN" ] || return 1
    for _ in $(seq 150); do
        [ -f "$state" ] && grep -q '"layer":"LayerBattle"' "$state" && break
        sleep 0.1
    done
    eval "$(xdotool getwindowgeometry --shell "$WIN" | grep -E '^(X|Y)=')"
    WX=$X; WY=$Y
    grep -q '"layer":"LayerBattle"' "$state" 2>/dev/null
}
stop() {
    xdotool windowclose "$WIN" 2>/dev/null || kill -TERM "$APP" 2>/dev/null
    for _ in $(seq 150); do kill -0 "$APP" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$APP" 2>/dev/null; then kill -TERM "$APP"; sleep 3; fi
    if kill -0 "$APP" 2>/dev/null; then kill -KILL "$APP"; fi
    wait "$APP" 2>/dev/null
}
# q STATE EXPR: evaluates a python expression over the snapshot (s) and its cells (c, by (row, col));
# centre(v) is the window point of a cell ((row, col)) or of a rectangle ([x, y, w, h]).
q() { python3 - "$1" "$2" <<'PY'
import json, sys
s = json.load(open(sys.argv[1]))
c = {(x["row"], x["col"]): x for x in s["cells"]}
def centre(v):
    x, y, w, h = c[tuple(v)]["rect"] if len(v) == 2 else v
    return "%d %d" % (x + w / 2, y + h / 2)
print(eval(sys.argv[2]))
PY
}
