#!/usr/bin/env bash
# The cloud-save server under a bounded loopback load, beside PostgreSQL's own pgbench on the same cluster.
#
#   bench/server/run.sh [PLAYERS] [POSTS] [CONCURRENCY]     (defaults 2000, 20, 64)
#
# In a temporary folder of its own: a throwaway cluster (durable settings: fsync on), pgbench's TPC-B-like
# transactions with CONCURRENCY clients for 15 s, then the server (Release) as a process of its own and the
# load from a second process: PLAYERS sign up (timed apart), then each loads its records once and posts POSTS
# changes, CONCURRENCY players at a time, at most 180 s. Prints posts per second as a share of pgbench's
# transactions per second (goal >= 0.5), post latency p50/p99 (goal p99 <= 25 ms) and the server's memory.
# Everything it started is stopped and the folder deleted at the end.
set -euo pipefail

cd "$(dirname "$0")/../.."
ROOT=$(pwd)
PLAYERS=${1:-2000}
POSTS=${2:-20}
CONC=${3:-64}
PG="$ROOT/server/pg-local.sh"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

WORK=$(mktemp -d /tmp/sunmarket-serverbench.XXXXXX)
# The cluster runs as "nobody" when this runs as root: it must reach its folder inside.
chmod 711 "$WORK"
SERVER_PID=
cleanup() {
    [ -n "$SERVER_PID" ] && kill "$SERVER_PID" 2>/dev/null && wait "$SERVER_PID" 2>/dev/null || true
    "$PG" stop "$WORK/pg" >/dev/null 2>&1 || true
    rm -rf "$WORK"
}
trap cleanup EXIT

if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
    [ "$(id -u)" -eq 0 ] || { echo "install Debian's postgresql package first (apt-get install postgresql)"; exit 1; }
    "$PG" install
fi
BIN=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)

echo "== building (Release)"
dotnet build -c Release -v q -nologo server/Server.csproj -o "$WORK/server" >"$WORK/build.log" 2>&1 || { tail -n 20 "$WORK/build.log"; exit 1; }
dotnet build -c Release -v q -nologo bench/server/ServerBench.csproj -o "$WORK/load" >>"$WORK/build.log" 2>&1 || { tail -n 20 "$WORK/build.log"; exit 1; }

echo "== cluster"
CONN=$("$PG" start "$WORK/pg" | tail -n 1)
PORT=$(cat "$WORK/pg/port")
export PGPASSFILE="$WORK/pg/pgpass"
psql() { "$BIN/psql" -h 127.0.0.1 -p "$PORT" -U postgres -X -q -v ON_ERROR_STOP=1 "$@"; }
psql -d postgres -c "CREATE DATABASE pgbench" -c "CREATE DATABASE sync"
fsync=$(psql -d postgres -At -c "SHOW fsync")
commit=$(psql -d postgres -At -c "SHOW synchronous_commit")

# Processor time (ms) of the whole cluster: the postmaster, its live children and the children it reaped.
pg_cpu() {
    local pm tck
    pm=$(head -n 1 "$WORK/pg/data/pg/postmaster.pid")
    tck=$(getconf CLK_TCK)
    { awk '{print $14 + $15 + $16 + $17}' "/proc/$pm/stat"
      # A backend may end between the listing and the reading.
      for c in $(cat /proc/"$pm"/task/*/children 2>/dev/null || true); do awk '{print $14 + $15}' "/proc/$c/stat" 2>/dev/null || true; done
    } | awk -v t="$tck" '{s += $1} END {printf "%d", s * 1000 / t}'
}

echo "== pgbench: TPC-B-like, $CONC clients, 15 s"
"$BIN/pgbench" -h 127.0.0.1 -p "$PORT" -U postgres -i -q -s "$CONC" pgbench >"$WORK/pgbench-init.log" 2>&1 \
    || { cat "$WORK/pgbench-init.log"; exit 1; }
pg0=$(pg_cpu)
timeout 120 "$BIN/pgbench" -h 127.0.0.1 -p "$PORT" -U postgres -n -M prepared -c "$CONC" -j 8 -T 15 pgbench >"$WORK/pgbench.log" 2>&1 \
    || { cat "$WORK/pgbench.log"; exit 1; }
pg_bench_cpu=$(( $(pg_cpu) - pg0 ))
TXNS=$(grep -Eo "number of transactions actually processed: [0-9]+" "$WORK/pgbench.log" | grep -Eo "[0-9]+$" || true)
TPS=$(grep -Eo "tps = [0-9.]+ \(without initial" "$WORK/pgbench.log" | grep -Eo "[0-9.]+" | head -n 1 || true)
PGLAT=$(grep -Eo "latency average = [0-9.]+ ms" "$WORK/pgbench.log" | grep -Eo "[0-9.]+" | head -n 1 || true)
[ -n "$TPS" ] && [ -n "$TXNS" ] || { echo "pgbench printed no figures:"; cat "$WORK/pgbench.log"; exit 1; }

echo "== server"
SERVER_PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
# Limits raised: every simulated player signs up and posts from the one loopback address.
"$WORK/server/Server" --db "${CONN%Database=postgres*}Database=sync;${CONN#*Database=postgres;}" \
    --urls "http://127.0.0.1:$SERVER_PORT" \
    --limits:signinPerAddressPerMinute 1000000 --limits:syncPerAddressBurst 10000000 \
    --limits:syncPerAddressPerMinute 100000000 >"$WORK/server.log" 2>&1 &
SERVER_PID=$!
for _ in $(seq 1 100); do
    grep -q "server listening on" "$WORK/server.log" && break
    kill -0 "$SERVER_PID" 2>/dev/null || { cat "$WORK/server.log"; exit 1; }
    sleep 0.2
done
grep -q "server listening on" "$WORK/server.log" || { cat "$WORK/server.log"; exit 1; }
rss_idle=$(awk '/VmRSS/ {print $2}' "/proc/$SERVER_PID/status")

echo "== load: $PLAYERS players x (1 load + $POSTS posts), $CONC at a time"
timeout 300 "$WORK/load/ServerBench" --url "http://127.0.0.1:$SERVER_PORT" --players "$PLAYERS" --posts "$POSTS" \
    --concurrency "$CONC" --seconds 180 --server-pid "$SERVER_PID" --postmaster-pid "$(head -n 1 "$WORK/pg/data/pg/postmaster.pid")" >"$WORK/load.json" 2>"$WORK/load.err" || { cat "$WORK/load.json" "$WORK/load.err"; tail -n 20 "$WORK/server.log"; exit 1; }
hwm=$(awk '/VmHWM/ {print $2}' "/proc/$SERVER_PID/status")
rss=$(awk '/VmRSS/ {print $2}' "/proc/$SERVER_PID/status")
refused=$(grep -c "refused" "$WORK/server.log" || true)

python3 - "$WORK/load.json" "$TPS" "$PGLAT" "$rss_idle" "$hwm" "$rss" "$refused" "$fsync" "$commit" "$(nproc)" \
    "$TXNS" "$pg_bench_cpu" "$(cut -d' ' -f1-3 /proc/loadavg)" <<'EOF'
import json, sys
r = json.load(open(sys.argv[1]))
tps, pglat = float(sys.argv[2]), float(sys.argv[3])
idle, hwm, rss = (int(x) / 1024 for x in sys.argv[4:7])
print(f"pgbench          {tps:10.0f} tps   (latency avg {pglat:.2f} ms; fsync {sys.argv[8]}, synchronous_commit {sys.argv[9]}, {sys.argv[10]} cores)")
print(f"sign-ups         {r['signupsPerSecond']:10.1f} /s    ({r['players']} players in {r['signupSeconds']} s)")
print(f"posts            {r['postsPerSecond']:10.0f} /s    ({r['posts']} posts, {r['loads']} loads in {r['seconds']} s)")
ratio = r['postsPerSecond'] / tps
print(f"posts/pgbench    {ratio:10.2f}         (goal >= 0.5: {'met' if ratio >= 0.5 else 'NOT met'})")
print(f"post latency     p50 {r['postP50Ms']:.2f} ms, p99 {r['postP99Ms']:.2f} ms, max {r['postMaxMs']:.2f} ms (goal p99 <= 25 ms: {'met' if r['postP99Ms'] <= 25 else 'NOT met'})")
print(f"load latency     p50 {r['loadP50Ms']:.2f} ms, p99 {r['loadP99Ms']:.2f} ms")
print(f"server memory    {idle:.0f} MB idle, {rss:.0f} MB after the load, peak {hwm:.0f} MB")
txns, pgb = int(sys.argv[11]), int(sys.argv[12])
print(f"processor time   {pgb / txns:.3f} ms of PostgreSQL a pgbench transaction; a post (its share of the loads within): "
      f"{r['postgresCpuMsPerPost']:.3f} ms of PostgreSQL, {r['serverCpuMsPerPost']:.3f} ms of the server, {r['loadCpuMsPerPost']:.3f} ms of the load generator")
print(f"machine          load average {sys.argv[13]} at the end (other work on the machine shows here)")
print(f"errors           {r['postErrors']} posts, {r['loadErrors']} loads, {r['signupErrors']} sign-ups; {sys.argv[7]} refusals logged; {r['playersSkippedByTimeLimit']} players cut by the time limit")
EOF
