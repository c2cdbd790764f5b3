#!/usr/bin/env bash
# The merge board with real input: a fresh data folder, a known seed, two taps on a generator to pop
# items, a real press / motion / release dragging one produced item onto its twin, a closed window;
# the --state-out snapshot must show the merge, and a second start on the same folder the same board.
# Prints PASS/FAIL per check and exits 1 on any failure.
#
# Needs: xvfb-run, xdotool, python3.   Run from the checkout: tests/e2e/board-check.sh
# Screenshots-free; logs and snapshots stay in $E2E_OUT (default /tmp/sunmarket-board-e2e).
set -u

NAME=board
source "$(dirname "${BASH_SOURCE[0]}")/lib/board-window.sh"
e2e_display "$0" "$@"
rm -rf "$OUT"; mkdir -p "$OUT"
D="$OUT/data"; mkdir -p "$D"
at() { # window point of a cell centre -> screen point
    local xy; xy=$(q "$1" "centre(($2, $3))"); set -- $xy
    echo "$((WX + $1)) $((WY + $2))"
}
tap() { xdotool mousemove $1 $2; sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.5; }
drag() { # x0 y0 x1 y1
    xdotool mousemove $1 $2; sleep 0.2; xdotool mousedown 1; sleep 0.15
    for i in $(seq 1 12); do
        xdotool mousemove $(( $1 + ($3 - $1) * i / 12 )) $(( $2 + ($4 - $2) * i / 12 )); sleep 0.04
    done
    sleep 0.2; xdotool mouseup 1; sleep 1
}

S1="$OUT/state1.json"
if ! start first "$S1"; then fail "boot to the board" "$(tail -5 "$OUT/first.out")"; echo "1 check(s) failed"; exit 1; fi
pass "a fresh data folder boots into the board"
cp "$S1" "$OUT/state0.json"
[ "$(q "$S1" 'sum(1 for x in s["cells"] if x["item"])')" -gt 20 ] && pass "the board is laid out from map 1" || fail "the board is laid out from map 1"

GEN=$(q "$S1" 'next("%d %d" % k for k, x in sorted(c.items()) if x["item"] and x["item"]["id"] == 1101)')
read GR GC <<<"$GEN"
ENERGY0=$(q "$S1" 's["wallet"]["energy"]')
PAIR=""
for round in $(seq 1 8); do
    read PX PY <<<"$(at "$S1" $GR $GC)"
    tap $PX $PY          # the first tap selects, the second pops
    tap $PX $PY
    sleep 1
    # A produced item (on a tile empty at the start) with a twin somewhere on the board.
    PAIR=$(python3 - "$OUT/state0.json" "$S1" <<'PY'
import json, sys
a = {(x["row"], x["col"]): x["item"] for x in json.load(open(sys.argv[1]))["cells"]}
b = {(x["row"], x["col"]): x["item"] for x in json.load(open(sys.argv[2]))["cells"]}
new = [k for k in b if b[k] and not a[k] and b[k]["state"] == "Open" and not b[k]["generator"]]
for k in new:
    for o in b:
        if o != k and b[o] and b[o]["id"] == b[k]["id"] and b[o]["state"] == "Open":
            print(k[0], k[1], o[0], o[1], b[k]["id"]); sys.exit()
PY
)
    [ -n "$PAIR" ] && break
done
ENERGY1=$(q "$S1" 's["wallet"]["energy"]')
if [ -n "$PAIR" ] && [ "$ENERGY1" -lt "$ENERGY0" ]; then pass "taps on the generator pop items and charge energy ($ENERGY0 -> $ENERGY1)"; else fail "taps on the generator pop items" "energy $ENERGY0 -> $ENERGY1"; fi

if [ -n "$PAIR" ]; then
    read AR AC BR BC ID <<<"$PAIR"
    read AX AY <<<"$(at "$S1" $AR $AC)"
    read BX BY <<<"$(at "$S1" $BR $BC)"
    drag $AX $AY $BX $BY
fi
stop
if [ -n "$PAIR" ]; then
    NEXT=$(q "$S1" "c[($BR, $BC)]['item'] and c[($BR, $BC)]['item']['id']")
    EMPTY=$(q "$S1" "c[($AR, $AC)]['item'] is None")
    if [ "$NEXT" != "$ID" ] && [ "$NEXT" != "False" ] && [ "$EMPTY" = "True" ]; then pass "the drag merged $ID into $NEXT"; else fail "the drag merged" "target holds $NEXT, source empty: $EMPTY"; fi
fi
cp "$S1" "$OUT/state1.final.json"

S2="$OUT/state2.json"
if start second "$S2"; then
    SAME=$(python3 - "$OUT/state1.final.json" "$S2" <<'PY'
import json, sys
cells = lambda f: [(x["row"], x["col"], x["item"] and (x["item"]["id"], x["item"]["state"])) for x in json.load(open(f))["cells"]]
print(cells(sys.argv[1]) == cells(sys.argv[2]))
PY
)
    [ "$SAME" = "True" ] && pass "a second start brings the same board back" || fail "a second start brings the same board back"
    stop
else
    fail "second start" "$(tail -5 "$OUT/second.out")"
fi

[ "$FAILS" -eq 0 ] && { echo "all board checks passed"; exit 0; }
echo "$FAILS check(s) failed"; exit 1
