#!/usr/bin/env bash
# The gallery's screens are made by the game itself: three of them (the board, the store's items, the
# level-up dialog) are made again from fresh data folders in a 540 x 960 window under Xvfb, and each
# must be a real picture: present, decodable, 540 x 960, not blank and not one colour (.ci/check_png.py).
# A refused data folder (a player's save) must leave that save alone.
# Prints PASS/FAIL per check and exits 1 on any failure.
#
# Needs: xvfb-run, python3.   Run from the checkout: tests/e2e/gallery-check.sh
# Pictures and logs stay in $E2E_OUT (default /tmp/sunmarket-gallery-e2e); docs/screens is not touched.
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-gallery-e2e}"

if [ -z "${SUNMARKET_GALLERY_E2E_INNER:-}" ]; then
    for tool in xvfb-run python3; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_GALLERY_E2E_INNER=1
    exec xvfb-run -a -s "-screen 0 1280x1100x24" "$0" "$@"
fi

BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
rm -rf "$OUT"; mkdir -p "$OUT"
FAILS=0
pass() { echo "PASS $1"; }
fail() { echo "FAIL $1${2:+: $2}"; FAILS=$((FAILS + 1)); }

size() { python3 - "$1" <<'PY'
import struct, sys
with open(sys.argv[1], "rb") as f:
    head = f.read(24)
print("%dx%d" % struct.unpack(">II", head[16:24]) if head[:8] == b"\x89PNG\r\n\x1a\n" else "none")
PY
}

for name in board store-items level-up; do
    shot="$OUT/$name.png"
    data="$OUT/$name-data"; mkdir -p "$data"
    "$BIN" --data-dir "$data" --seed 7 --window 540x960 --open "$name" --screenshot "$shot" >"$OUT/$name.log" 2>&1
    rc=$?
    if [ ! -s "$shot" ]; then fail "$name: a screenshot" "none (exit $rc): $(tail -3 "$OUT/$name.log" | tr '\n' ' ')"; continue; fi
    [ "$rc" -eq 0 ] || fail "$name: the game exits cleanly" "exit $rc"
    dims=$(size "$shot")
    [ "$dims" = "540x960" ] || fail "$name: the window's size" "$dims"
    if python3 "$ROOT/.ci/check_png.py" "$shot" >>"$OUT/$name.log"; then pass "$name: a real picture ($(tail -1 "$OUT/$name.log"))"
    else fail "$name: a real picture" "$(tail -2 "$OUT/$name.log" | tr '\n' ' ')"; fi
done

# A data folder with a save of its own is refused, and its save is left as it was.
player="$OUT/player-data"; mkdir -p "$player"
printf 'not a gallery save' >"$player/save.db"
"$BIN" --data-dir "$player" --open board --screenshot "$OUT/refused.png" >"$OUT/refused.log" 2>&1
rc=$?
if [ "$rc" -ne 0 ] && [ ! -e "$OUT/refused.png" ] && [ "$(cat "$player/save.db")" = "not a gallery save" ] \
    && grep -q "would overwrite" "$OUT/refused.log"; then pass "a player's data folder is refused and left alone"
else fail "a player's data folder is refused" "exit $rc: $(tail -2 "$OUT/refused.log" | tr '\n' ' ')"; fi

[ "$FAILS" -eq 0 ] && { echo "all gallery checks passed"; exit 0; }
echo "$FAILS check(s) failed"; exit 1
