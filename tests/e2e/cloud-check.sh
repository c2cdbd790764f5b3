#!/usr/bin/env bash
# Cloud save across two computers: a throwaway PostgreSQL (server/pg-local.sh) and the cloud save server
# on a free loopback port, then two headless games with data folders of their own signed into one
# account. The first creates the account and plays 5 game minutes, then quits; the second, started
# afterwards on an empty folder, signs in and must show the same level, wallet and board in its
# --state-out snapshot. Also: the sign-in is kept owner-only and no log holds the password or the token.
# Prints PASS/FAIL per check and exits 1 on any failure; the cluster and the server are gone at the end.
#
# Needs: python3, Debian's postgresql (server/pg-local.sh install, as root).
# Run from the checkout: tests/e2e/cloud-check.sh      Logs stay in $E2E_OUT (default /tmp/sunmarket-cloud-e2e).
set -u

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${E2E_OUT:-/tmp/sunmarket-cloud-e2e}"
SEED="${CLOUD_SEED:-7}"
FAILS=0
pass() { echo "PASS $1"; }
fail() { echo "FAIL $1${2:+: $2}"; FAILS=$((FAILS + 1)); }

command -v python3 >/dev/null || { echo "FAIL setup: python3 is not installed"; exit 1; }
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    [ "$(id -u)" -eq 0 ] && "$ROOT/server/pg-local.sh" install >/dev/null 2>&1
    ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || { echo "FAIL setup: PostgreSQL is not installed (server/pg-local.sh install)"; exit 1; }
fi
for project in src/App server; do
    dotnet build "$ROOT/$project" -nologo -v q >/dev/null || { echo "FAIL setup: the build of $project failed"; exit 1; }
done
BIN="$ROOT/src/App/bin/Debug/net10.0/Sunmarket"
SERVER="$ROOT/server/bin/Debug/net10.0/Server.dll"

rm -rf "$OUT"; mkdir -p "$OUT"
# Under /tmp: run as root, the cluster belongs to "nobody", who must reach its folder.
PG=$(mktemp -d /tmp/sunmarket-cloud-pg.XXXXXX)
SRV=""; GAME=""
cleanup() {
    [ -n "$GAME" ] && kill -KILL "$GAME" 2>/dev/null
    [ -n "$SRV" ] && { kill -TERM "$SRV" 2>/dev/null; wait "$SRV" 2>/dev/null; }
    "$ROOT/server/pg-local.sh" stop "$PG" >/dev/null 2>&1
    rm -rf "$PG"
}
trap cleanup EXIT

if ! CONN=$("$ROOT/server/pg-local.sh" start "$PG" --fast 2>"$OUT/pg.log" | tail -n 1) || [ -z "$CONN" ]; then
    fail "a throwaway PostgreSQL starts" "$(tail -n 3 "$OUT/pg.log" | tr '\n' ' ')"; exit 1
fi
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
dotnet "$SERVER" --db "$CONN" --urls "http://127.0.0.1:$PORT" >"$OUT/server.log" 2>&1 &
SRV=$!
up=0
for _ in $(seq 150); do
    if python3 -c "import urllib.request,sys; sys.exit(0 if urllib.request.urlopen('http://127.0.0.1:$PORT/health', timeout=1).status == 200 else 1)" 2>/dev/null; then up=1; break; fi
    kill -0 "$SRV" 2>/dev/null || break
    sleep 0.2
done
if [ "$up" -eq 1 ]; then pass "the cloud save server answers on 127.0.0.1:$PORT"
else fail "the cloud save server starts" "$(tail -n 3 "$OUT/server.log" | tr '\n' ' ')"; exit 1; fi

export SUNMARKET_SYNC_URL="http://127.0.0.1:$PORT/sync/"
export SUNMARKET_SYNC_PASSWORD="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
NAME="e2e_$(head -c 6 /dev/urandom | od -An -tx1 | tr -d ' \n')"
A="$OUT/first"; B="$OUT/second"; mkdir -p "$A" "$B"

# q FILE EXPR: a python expression over the snapshot s (and a, the first computer's last snapshot).
q() { python3 - "$1" "$2" "$A/state.json" <<'PY'
import json, sys
try:
    s = json.load(open(sys.argv[1]))
    a = json.load(open(sys.argv[3]))
except Exception:
    print("False"); sys.exit(0)
def seen(x):
    cells = [(c["row"], c["col"], c["item"] and (c["item"]["id"], c["item"]["state"])) for c in x["cells"]]
    return (x["level"], x["wallet"], cells, x["bag"], x["desk"])
print(eval(sys.argv[2]))
PY
}

# ---- the first computer: creates the account, plays 5 game minutes, quits ----
"$BIN" --data-dir "$A" --headless --autoplay --minutes 5 --seed "$SEED" --sync-account "$NAME" --sync-create \
    --state-out "$A/state.json" >"$OUT/first.out" 2>&1
rc=$?
if [ "$rc" -eq 0 ] && [ "$(q "$A/state.json" "s['cloud'] == {'account': '$NAME', 'signed_in': True, 'queued': s['cloud']['queued']}")" = True ] \
    && grep -q "cloud save: signed in as $NAME" "$OUT/first.out"; then
    pass "the first computer creates $NAME, plays 5 minutes signed in and quits ($(q "$A/state.json" "'level %d, %d gold' % (s['level'], s['wallet']['gold'])"))"
else fail "the first computer plays signed in" "exit $rc, $(tail -n 3 "$OUT/first.out" | tr '\n' ' ')"; fi
if [ "$(q "$A/state.json" "s['level'] > 1 or s['wallet']['gold'] != 300")" = True ]; then pass "the first computer made progress"
else fail "the first computer made progress" "$(q "$A/state.json" "s['level'], s['wallet']")"; fi

# ---- the second computer, afterwards, on an empty folder: signs in and loads the cloud copy ----
"$BIN" --data-dir "$B" --headless --sync-account "$NAME" --state-out "$B/state.json" >"$OUT/second.out" 2>&1 &
GAME=$!
same=0
for _ in $(seq 300); do
    if [ "$(q "$B/state.json" "s['cloud']['signed_in'] and s['cloud']['account'] == '$NAME' and seen(s) == seen(a)")" = True ]; then same=1; break; fi
    kill -0 "$GAME" 2>/dev/null || break
    sleep 0.2
done
kill -TERM "$GAME" 2>/dev/null
for _ in $(seq 100); do kill -0 "$GAME" 2>/dev/null || break; sleep 0.1; done
kill -KILL "$GAME" 2>/dev/null
wait "$GAME" 2>/dev/null
GAME=""
if [ "$same" -eq 1 ] && [ "$(q "$B/state.json" "seen(s) == seen(a)")" = True ]; then
    pass "the second computer, signed in afterwards, shows the same level, wallet and board"
else
    fail "the second computer shows the first one's progress" "second: $(q "$B/state.json" "(s['cloud'], s['level'], s['wallet'])"), first: $(q "$A/state.json" "(s['level'], s['wallet'])"); $(tail -n 3 "$OUT/second.out" | tr '\n' ' ')"
fi
if grep -q "restart requested" "$B/logs/sunmarket.log" && ! grep -q "CloudChoicePanel" "$B/logs/sunmarket.log"; then
    pass "nothing was done on the second computer: the cloud copy loaded without a question"
else fail "the second computer loads the cloud copy without a question" "$(grep -c "restart requested" "$B/logs/sunmarket.log") restart(s)"; fi

# ---- secrets: the sign-in is kept owner-only; no log, output or snapshot holds the password or the token ----
TOKEN=$(python3 -c "import json,sys; print(json.load(open(sys.argv[1]))['token'])" "$B/cloud-login.json" 2>/dev/null)
mode=$(stat -c %a "$B/cloud-login.json" 2>/dev/null)
if [ -n "$TOKEN" ] && [ "$mode" = 600 ] && ! grep -q "$SUNMARKET_SYNC_PASSWORD" "$B/cloud-login.json"; then pass "the sign-in is kept owner-only (mode $mode), without the password"
else fail "the sign-in is kept owner-only" "mode ${mode:-none}"; fi
leaks=$(grep -rlF -e "$SUNMARKET_SYNC_PASSWORD" -e "${TOKEN:-no token}" "$OUT"/*.out "$OUT/server.log" "$A/logs" "$B/logs" "$A/state.json" "$B/state.json" 2>/dev/null)
if [ -z "$leaks" ]; then pass "no log, output or snapshot holds the password or the token"
else fail "secrets stay out of the logs" "$leaks"; fi

echo "logs: $OUT"
[ "$FAILS" -eq 0 ] && { echo "all cloud checks passed"; exit 0; }
exit 1
