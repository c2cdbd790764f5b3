#!/usr/bin/env bash
# Makes the screenshot gallery: every screen --open knows, opened by the game on its own prepared save
# (a fresh data folder each) in a 540 x 960 window under Xvfb, saved as docs/screens/NAME.png.
#
# Needs: xvfb-run, python3.   Run from the checkout: bench/gallery.sh [NAME...]   (no name: all of them)
# Logs stay in $GALLERY_OUT (default /tmp/sunmarket-gallery); exits 1 when a screen could not be made.
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="${GALLERY_OUT:-/tmp/sunmarket-gallery}"
SHOTS="$ROOT/docs/screens"
BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"

if [ -z "${SUNMARKET_GALLERY_INNER:-}" ]; then
    for tool in xvfb-run python3; do
        command -v "$tool" >/dev/null || { echo "FAIL setup: $tool is not installed"; exit 1; }
    done
    dotnet build "$ROOT/src/App" -nologo -v q >/dev/null || { echo "FAIL setup: the build failed"; exit 1; }
    export SUNMARKET_GALLERY_INNER=1
    exec xvfb-run -a -s "-screen 0 1280x1100x24" "$0" "$@"
fi

# The names, in gallery order, from the game's own usage error.
if [ $# -gt 0 ]; then NAMES=("$@"); else
    read -r -a NAMES <<<"$("$BIN" --open '?' 2>&1 | sed -n 's/.*the screens: //p' | tr -d ',')"
fi
[ ${#NAMES[@]} -gt 0 ] || { echo "FAIL setup: no screen names"; exit 1; }

rm -rf "$OUT"; mkdir -p "$OUT" "$SHOTS"
FAILS=0
for name in "${NAMES[@]}"; do
    shot="$SHOTS/$name.png"
    ok=0
    # A second try: a window under a fresh virtual display now and then fails to come up.
    for attempt in 1 2; do
        data="$OUT/$name-data"; rm -rf "$data"; mkdir -p "$data"
        rm -f "$shot"
        if "$BIN" --data-dir "$data" --seed 7 --window 540x960 --open "$name" --screenshot "$shot" >"$OUT/$name.log" 2>&1 \
            && python3 "$ROOT/.ci/check_png.py" "$shot" >>"$OUT/$name.log"; then ok=1; break; fi
    done
    if [ "$ok" -eq 1 ]; then echo "made $name"; else echo "FAIL $name: $(tail -3 "$OUT/$name.log" | tr '\n' ' ')"; FAILS=$((FAILS + 1)); fi
done
[ "$FAILS" -eq 0 ] || { echo "$FAILS screen(s) failed"; exit 1; }
echo "${#NAMES[@]} screens in docs/screens"
