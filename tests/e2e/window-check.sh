#!/usr/bin/env bash
# Drives the real desktop window the way a player would and prints PASS/FAIL per check; exits 1 on
# any failure. .ci/run installs what it needs and runs it; it takes about a minute.
#
# Needs: xvfb-run, a window manager (openbox), xdotool, wmctrl, imagemagick (import), xlogo
# (x11-apps) and python3. On Debian: apt-get install -y xvfb openbox xdotool wmctrl imagemagick x11-apps
#
# Run from the checkout:   tests/e2e/window-check.sh
# It builds src/App, starts its own virtual display (re-runs itself under xvfb-run when DISPLAY is
# not one it made), and keeps screenshots and logs in $E2E_OUT (default /tmp/sunmarket-e2e).
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-e2e}"

if [ -z "${SUNMARKET_E2E_INNER:-}" ]; then
    for tool in xvfb-run openbox xdotool wmctrl import xlogo python3; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_E2E_INNER=1
    exec xvfb-run -a -s "-screen 0 1600x1200x24" "$0" "$@"
fi

BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
rm -rf "$OUT"; mkdir -p "$OUT"
FAILS=0
pass() { echo "PASS $1"; }
fail() { echo "FAIL $1${2:+: $2}"; FAILS=$((FAILS + 1)); }
check() { local name="$1"; shift; if "$@"; then pass "$name"; else fail "$name"; fi; }

openbox >"$OUT/openbox.log" 2>&1 &
WM=$!
trap 'kill $WM 2>/dev/null; [ -n "${XL:-}" ] && kill $XL 2>/dev/null' EXIT
sleep 1

APP=""; WIN=""
# start NAME DATA_DIR [flags...]: runs the game in the background, waits for its window.
start() {
    local name="$1" dir="$2"; shift 2
    SUNMARKET_LIFECYCLE_TRACE="$dir/trace.txt" "$BIN" --data-dir "$dir" "$@" >"$OUT/$name.out" 2>&1 &
    APP=$!
    WIN=""
    for _ in $(seq 100); do
        WIN=$(xdotool search --name '^Sunmarket$' 2>/dev/null | head -1)
        [ -n "$WIN" ] && break
        kill -0 "$APP" 2>/dev/null || break
        sleep 0.1
    done
    sleep 2 # the boot runs its loading steps
    [ -n "$WIN" ]
}
# finish: waits (at most 20 s) for the game to end; sets RC.
finish() {
    for _ in $(seq 200); do kill -0 "$APP" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$APP" 2>/dev/null; then kill -KILL "$APP"; RC=timeout; wait "$APP" 2>/dev/null; return; fi
    wait "$APP"; RC=$?
}
kv() { python3 - "$1/save.db" "$2" <<'PY'
import sqlite3, sys
row = sqlite3.connect(sys.argv[1]).execute("select value from kv where key=?", (sys.argv[2],)).fetchone()
print(row[0] if row else "")
PY
}
count_keys() { python3 -c "import sqlite3,sys; print(sqlite3.connect(sys.argv[1]).execute('select count(*) from kv').fetchone()[0])" "$1/save.db"; }
size_of() { xdotool getwindowgeometry "$WIN" | sed -n 's/.*Geometry: //p'; }
# Fraction of a screenshot's window area that is still the black virtual-display background.
black_share() { python3 - "$1" <<'PY'
import subprocess, sys
raw = subprocess.run(["convert", sys.argv[1], "-resize", "100x100!", "-depth", "8", "rgb:-"], capture_output=True).stdout
px = [raw[i:i+3] for i in range(0, len(raw), 3)]
# No pixels read counts as unpainted: a broken converter must not pass the check.
print(round(sum(1 for p in px if max(p) < 8) / len(px), 3) if px else 1.0)
PY
}
has_corrupt_copy() { compgen -G "$1/save.db.corrupt-*" >/dev/null; }
is_offline_time() { [[ "$1" =~ ^[0-9]{2}/[0-9]{2}/[0-9]{4}\ [0-9]{2}:[0-9]{2}:[0-9]{2}$ ]]; }

# 1. Window title, size, resizing --------------------------------------------------------------------
D="$OUT/run1"; mkdir -p "$D"
if start run1 "$D"; then
    check "1a window is titled Sunmarket" [ "$(xdotool getwindowname "$WIN")" = "Sunmarket" ]
    check "1b window opens at 540x960 (got $(size_of))" [ "$(size_of)" = "540x960" ]
    for size in 1280x720 480x1000; do
        xdotool windowsize "$WIN" "${size%x*}" "${size#*x}"; sleep 1.5
        import -window "$WIN" "$OUT/window-$size.png" 2>/dev/null
        check "1c resized to $size (got $(size_of))" [ "$(size_of)" = "$size" ]
        share=$(black_share "$OUT/window-$size.png")
        check "1d layout fills the window at $size (unpainted share $share)" python3 -c "import sys; sys.exit(0 if $share < 0.02 else 1)"
    done
    check "1e still running after the resizes" kill -0 "$APP"

    # 2. Escape is the back key, never a way out
    xdotool windowactivate --sync "$WIN" 2>/dev/null
    for _ in 1 2 3; do xdotool key --window "$WIN" Escape; xdotool key Escape; sleep 0.3; done
    sleep 1
    check "2  Escape does not quit" kill -0 "$APP"

    # 3. Minimise / focus away reach the game as pause and resume, with the time away
    before=$(wc -l <"$D/trace.txt")
    xdotool windowminimize "$WIN"; sleep 1.5
    check "3a minimising pauses while minimised" grep -qx pause <(tail -n +$((before + 1)) "$D/trace.txt")
    sleep 1
    xdotool windowactivate "$WIN"; sleep 1.5
    check "3b restoring resumes with the time away" grep -qE "GTimer OnApplicationPause pauseSeconds: [0-9]+ nowSeconds: [0-9]+ deltaSeconds: [1-9]" <(tail -n +$((before + 1)) "$D/trace.txt")
    before=$(wc -l <"$D/trace.txt")
    xlogo & XL=$!; sleep 1.5
    xdotool windowactivate "$(xdotool search --class xlogo | head -1)" 2>/dev/null; sleep 1.5
    check "3c focus away pauses" grep -qx pause <(tail -n +$((before + 1)) "$D/trace.txt")
    xdotool windowactivate "$WIN"; sleep 1.5
    check "3d focus back resumes" grep -qx resume <(tail -n +$((before + 1)) "$D/trace.txt")
    kill $XL 2>/dev/null; XL=""

    # 4a. The window manager's close
    wmctrl -i -c "$WIN"; finish
    check "4a WM close exits 0 (rc $RC)" [ "$RC" = 0 ]
    check "4a quit notices ran" grep -qx quit "$D/trace.txt"
    t=$(kv "$D" OFFLINE_TIME)
    check "4a OFFLINE_TIME saved ('$t')" is_offline_time "$t"
else
    fail "1  the window did not open" "$(tail -3 "$OUT/run1.out")"
fi

# 4b. kill -TERM, 4c. the window destroyed from outside, 4d. a second start keeps the save ---------
D="$OUT/run4"; mkdir -p "$D"
if start run4-term "$D"; then
    kill -TERM "$APP"; finish
    check "4b SIGTERM exits 0 (rc $RC)" [ "$RC" = 0 ]
    first=$(kv "$D" OFFLINE_TIME)
    check "4b OFFLINE_TIME saved ('$first')" is_offline_time "$first"
    keys=$(count_keys "$D")
    sleep 1
    if start run4-destroy "$D"; then
        check "4d second start boots on the same save" kill -0 "$APP"
        xdotool windowclose "$WIN"; finish
        check "4c window destroyed from outside exits 0 (rc $RC)" [ "$RC" = 0 ]
        second=$(kv "$D" OFFLINE_TIME)
        check "4c OFFLINE_TIME rewritten ('$first' -> '$second')" bash -c "[ -n '$second' ] && [ '$second' != '$first' ]"
        check "4d the save kept its entries ($keys -> $(count_keys "$D"))" [ "$(count_keys "$D")" -ge "$keys" ]
    else fail "4d second start" "$(tail -3 "$OUT/run4-destroy.out")"; fi
else fail "4b start" "$(tail -3 "$OUT/run4-term.out")"; fi

# 5. A corrupt save: start fresh, keep the bad file aside -----------------------------------------
D="$OUT/run5"; mkdir -p "$D"
head -c 4096 /dev/urandom >"$D/save.db"
if start run5 "$D"; then
    wmctrl -i -c "$WIN"; finish
    check "5  corrupt save: exit 0 (rc $RC)" [ "$RC" = 0 ]
    check "5  the bad file is moved aside ($(cd "$D" && ls -d save.db.corrupt-* 2>/dev/null | head -1))" has_corrupt_copy "$D"
    check "5  a fresh save works" is_offline_time "$(kv "$D" OFFLINE_TIME)"
else fail "5  start on a corrupt save" "$(tail -3 "$OUT/run5.out")"; fi

# 6. No audio device (the virtual display has none): the game runs silent -------------------------
if aplay -l 2>/dev/null | grep -q '^card'; then
    echo "SKIP 6  this machine has a sound card"
else
    check "6  no audio device: runs silent" grep -q "running silent" "$OUT/run1/logs/sunmarket.log" # the console stays quiet
fi

# 8. The window comes back where it was left: after a move and resize, and with --window (the size
#    asked for, the saved place kept; the run must not save the system's place over the player's)
pos_of() { xdotool getwindowgeometry "$WIN" | sed -n 's/.*Position: \([0-9-]*,[0-9-]*\).*/\1/p'; }
D="$OUT/run8"; mkdir -p "$D"
if start run8a "$D"; then
    xdotool windowsize "$WIN" 600 700; sleep 1; xdotool windowmove "$WIN" 279 60; sleep 1.5
    left=$(pos_of); wmctrl -i -c "$WIN"; finish
    if start run8b "$D"; then
        check "8a restart: same place ($left -> $(pos_of)) and size ($(size_of))" [ "$(pos_of) $(size_of)" = "$left 600x700" ]
        wmctrl -i -c "$WIN"; finish
    else fail "8a restart" "$(tail -3 "$OUT/run8b.out")"; fi
    if start run8c "$D" --window 540x960; then
        check "8b --window keeps the place ($left -> $(pos_of)) at its own size ($(size_of))" [ "$(pos_of) $(size_of)" = "$left 540x960" ]
        wmctrl -i -c "$WIN"; finish
    else fail "8b --window start" "$(tail -3 "$OUT/run8c.out")"; fi
    if start run8d "$D"; then
        check "8c and the next run is still there ($left -> $(pos_of))" [ "$(pos_of)" = "$left" ]
        wmctrl -i -c "$WIN"; finish
    else fail "8c start" "$(tail -3 "$OUT/run8d.out")"; fi
else fail "8  start" "$(tail -3 "$OUT/run8a.out")"; fi

# 7. The log file: the boot's lines are there although the console went quiet, as plain text ----------
LOG="$OUT/run1/logs/sunmarket.log"
check "7  the log file has the whole boot" grep -q "Loading: 100%" "$LOG"
check "7  the console stayed quiet after the boot" bash -c "! grep -q 'Loading: 100%' '$OUT/run1.out'"
check "7  no colour markup in the log file" bash -c "! grep -q '<color' '$LOG'"

echo "screenshots and logs: $OUT"
[ "$FAILS" = 0 ] || { echo "$FAILS check(s) failed"; exit 1; }
echo "all checks passed"
