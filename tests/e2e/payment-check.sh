#!/usr/bin/env bash
# A sale survives kill -9: in the real window, an item on the board is selected and sold with the detail
# strip's sell button, the process is killed with SIGKILL two seconds later (no quit, no save on the way
# out), and a restart on the same data folder must show the gold and the board in agreement: the gold
# paid and the item gone, both as the game showed them before the kill.
# Prints PASS/FAIL per check and exits 1 on any failure.
#
# Needs: xvfb-run, xdotool, python3.   Run from the checkout: tests/e2e/payment-check.sh
# Logs and snapshots stay in $E2E_OUT (default /tmp/sunmarket-payment-e2e).
set -u

NAME=payment
source "$(dirname "${BASH_SOURCE[0]}")/lib/board-window.sh"
e2e_display "$0" "$@"
rm -rf "$OUT"; mkdir -p "$OUT"
D="$OUT/data"; mkdir -p "$D"
screen() { set -- $1; echo "$((WX + $1)) $((WY + $2))"; } # window point -> screen point
press() { xdotool mousemove $1 $2; sleep 0.15; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.6; }
# wait_for STATE EXPR: until the snapshot makes EXPR true (10 s at most).
wait_for() {
    for _ in $(seq 50); do
        [ "$(q "$1" "$2" 2>/dev/null)" = "True" ] && return 0
        sleep 0.2
    done
    return 1
}

# A player past the lessons (a lesson holds every tap but its own): a short headless run makes the
# save, then the lesson counter is moved past the last lesson and every one-off lesson marked done.
"$BIN" --headless --frames 120 --seed 7 --data-dir "$D" >"$OUT/prepare.out" 2>&1 || { fail "prepare the save" "$(tail -5 "$OUT/prepare.out")"; exit 1; }
python3 - "$D/save.db" "$ROOT/src/Game/Resources/Json/cf_teacher.json" <<'PY' || { fail "prepare the save" "the lessons could not be marked done"; exit 1; }
import json, sqlite3, sys
once = sorted({row["type"] for row in json.load(open(sys.argv[2])).values() if row["type"] >= 100})
db = sqlite3.connect(sys.argv[1])
put = "INSERT INTO kv(key, type, value) VALUES(?, ?, ?) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value"
db.execute(put, ("User.teacherId", 1, 1000))
db.execute(put, ("User.finishTeachers", 0, json.dumps(once)))
db.commit()
db.close()
PY

S1="$OUT/state1.json"
if ! start first "$S1"; then fail "boot to the board" "$(tail -5 "$OUT/first.out")"; echo "1 check(s) failed"; exit 1; fi
if [ "$(q "$S1" 's["lesson"] is None')" = "True" ]; then pass "the saved board opens with no lesson on screen"; else fail "no lesson on screen" "lesson $(q "$S1" 's["lesson"]')"; fi
sleep 1

# An open, plain item with a price: not a generator, not a collectable (6xxx), not a box or cobweb.
CELL=$(q "$S1" 'next(("%d %d %d" % (k[0], k[1], x["item"]["id"])) for k, x in sorted(c.items()) if x["item"] and x["item"]["state"] == "Open" and not x["item"]["generator"] and x["item"]["id"] < 6000)')
read R C ID <<<"$CELL"
GOLD0=$(q "$S1" 's["wallet"]["gold"]')
COUNT0=$(q "$S1" "sum(1 for x in s['cells'] if x['item'] and x['item']['id'] == $ID)")

press $(screen "$(q "$S1" "centre(c[($R, $C)]['rect'])")")
if wait_for "$S1" "s['detail'] is not None and s['detail']['action'] == 'sell' and s['selected'] == [$R, $C]"; then
    pass "selecting item $ID at $R,$C shows the sell button"
else
    fail "selecting item $ID at $R,$C shows the sell button" "$(q "$S1" 's["detail"], s["selected"]')"
fi
PRICE=$(q "$S1" 's["detail"]["price"]')
press $(screen "$(q "$S1" "centre(s['detail']['rect'])")")
if wait_for "$S1" "s['wallet']['gold'] == $GOLD0 + $PRICE and c[($R, $C)]['item'] is None"; then
    pass "the sale pays $PRICE gold and takes the item off the board"
else
    fail "the sale" "gold $(q "$S1" 's["wallet"]["gold"]') (was $GOLD0, price $PRICE), cell $(q "$S1" "c[($R, $C)]['item']")"
fi
cp "$S1" "$OUT/state1.sold.json"

sleep 2
kill -KILL "$APP" 2>/dev/null
wait "$APP" 2>/dev/null
pass "killed with SIGKILL two seconds after the sale"

S2="$OUT/state2.json"
if start second "$S2"; then
    sleep 1
    GOLD2=$(q "$S2" 's["wallet"]["gold"]')
    COUNT2=$(q "$S2" "sum(1 for x in s['cells'] if x['item'] and x['item']['id'] == $ID)")
    GONE=$(q "$S2" "c[($R, $C)]['item'] is None or c[($R, $C)]['item']['id'] != $ID")
    if [ "$GOLD2" -eq $((GOLD0 + PRICE)) ] && [ "$COUNT2" -eq $((COUNT0 - 1)) ] && [ "$GONE" = "True" ]; then
        pass "after the restart the gold ($GOLD2) and the board (one $ID fewer) agree"
    else
        fail "after the restart the gold and the board agree" "gold $GOLD0 -> $GOLD2 (price $PRICE), items $ID: $COUNT0 -> $COUNT2, cell $R,$C emptied: $GONE"
    fi
    stop
else
    fail "second start" "$(tail -5 "$OUT/second.out")"
fi

[ "$FAILS" -eq 0 ] && { echo "all payment checks passed"; exit 0; }
echo "$FAILS check(s) failed"; exit 1
