#!/usr/bin/env bash
# Start-up of two builds side by side: each run starts the game with --stats on the board screen of
# --open and reads "first frame of the main scene N ms after process start". Runs alternate A B A B ...,
# first starts on a fresh data folder (cold: no icon cache yet), then a second start on the same folder (warm).
# Prints the median, min and max of each.
#
# usage: build/startup-compare.sh BIN_A BIN_B [RUNS]      e.g. the unpacked players' build and
#        src/App/bin/Release/net10.0/Sunmarket (dotnet build -c Release); RUNS defaults to 9.
# Needs: xvfb-run (run it outside a display) or DISPLAY set.
set -euo pipefail

[ $# -ge 2 ] || { sed -n '2,9p' "$0"; exit 2; }
A="$(realpath "$1")"; B="$(realpath "$2")"; RUNS="${3:-9}"
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x1100x24" "$0" "$@"; fi

WORK="$(mktemp -d "${TMPDIR:-/tmp}/sunmarket-startup.XXXXXX")"
trap 'rm -rf "$WORK"' EXIT

first_frame() { # BIN DATA -> milliseconds
    "$1" --data-dir "$2" --seed 7 --window 540x960 --open board --screenshot "$2/shot.png" --stats 2>/dev/null \
        | sed -n 's/.*first frame of the main scene \([0-9]*\) ms.*/\1/p'
}
for i in $(seq "$RUNS"); do
    for who in A B; do
        bin="$A"; [ "$who" = B ] && bin="$B"
        d="$WORK/$who-$i"; mkdir -p "$d"
        echo "$(first_frame "$bin" "$d")" >>"$WORK/$who-cold"
        echo "$(first_frame "$bin" "$d" || true)" >>"$WORK/$who-warm"
    done
done
summary() { sort -n "$1" | awk 'NF { v[n++] = $1 } END { if (!n) { print "no figures"; exit } printf "median %d ms (min %d, max %d, %d runs)\n", v[int((n - 1) / 2)], v[0], v[n - 1], n }'; }
for who in A B; do
    bin="$A"; [ "$who" = B ] && bin="$B"
    echo "$who $bin"
    echo "   first start (fresh data folder): $(summary "$WORK/$who-cold")"
    echo "   second start (same folder):      $(summary "$WORK/$who-warm")"
done
