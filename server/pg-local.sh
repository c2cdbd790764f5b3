#!/usr/bin/env bash
# A throwaway PostgreSQL cluster in a folder of its own, for trying the server and for its tests and bench.
#
#   server/pg-local.sh start DIR [PORT] [--fast]   create (first time) and start; prints the connection string
#   server/pg-local.sh stop DIR                    stop it (the folder stays; delete it yourself)
#   server/pg-local.sh conn DIR                    print the connection string again
#   server/pg-local.sh install                     install Debian's postgresql package (as root)
#
# It listens on 127.0.0.1 only, its unix socket stays inside DIR, and the superuser "postgres" has a random
# password kept in DIR/pgpass (a pgpass file: Npgsql reads it through Passfile=, libpq through PGPASSFILE).
# Run as root, the cluster belongs to the unprivileged user "nobody" (initdb refuses root), so DIR and the
# folders above it must be reachable by that user (a folder under /tmp is). --fast turns durability off
# (fsync, synchronous_commit, full_page_writes): for tests only, never for a benchmark.
set -euo pipefail

die() { echo "pg-local: $*" >&2; exit 1; }

bindir() {
    local d
    d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    [ -n "$d" ] && [ -x "$d/initdb" ] || die "initdb not found: install Debian's postgresql package (apt-get install postgresql, or: $0 install)"
    echo "$d"
}

# Runs a command as the cluster's owner.
as_owner() {
    if [ "$(id -u)" -eq 0 ]; then runuser -u nobody -- "$@"; else "$@"; fi
}

free_port() {
    python3 - <<'EOF' 2>/dev/null || echo $((20000 + RANDOM % 20000))
import socket
s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()
EOF
}

conn() {
    local dir=$1
    [ -f "$dir/port" ] || die "$dir holds no cluster (run: $0 start $dir)"
    echo "Host=127.0.0.1;Port=$(cat "$dir/port");Username=postgres;Database=postgres;Passfile=$dir/pgpass"
}

cmd=${1:-}
case "$cmd" in
install)
    [ "$(id -u)" -eq 0 ] || die "install needs root"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends postgresql >/dev/null
    bindir >/dev/null
    ;;
start)
    dir=${2:?usage: $0 start DIR [PORT] [--fast]}
    port=${3:-}
    fast=0
    [ "$port" = --fast ] && { fast=1; port=; }
    [ "${4:-}" = --fast ] && fast=1
    bin=$(bindir)
    mkdir -p "$dir"
    dir=$(cd "$dir" && pwd)
    if [ ! -d "$dir/data" ]; then
        # The password file is the caller's; the data and the socket belong to the cluster's owner.
        umask 077
        head -c 24 /dev/urandom | base64 | tr -d '/+=' > "$dir/password"
        mkdir -p "$dir/data" "$dir/sock"
        if [ "$(id -u)" -eq 0 ]; then
            chmod 755 "$dir"
            chown nobody:nogroup "$dir/data" "$dir/sock"
            cp "$dir/password" "$dir/data/.pwfile"
            chown nobody:nogroup "$dir/data/.pwfile"
        else
            cp "$dir/password" "$dir/data/.pwfile"
        fi
        as_owner test -w "$dir/data" || die "the user nobody cannot write $dir/data: put DIR where that user can reach it (e.g. under /tmp)"
        as_owner "$bin/initdb" -D "$dir/data/pg" -U postgres --pwfile="$dir/data/.pwfile" \
            --auth-local=trust --auth-host=scram-sha-256 -E UTF8 --locale=C --no-sync >"$dir/initdb.log" 2>&1 \
            || { cat "$dir/initdb.log" >&2; die "initdb failed"; }
        rm -f "$dir/data/.pwfile"
    fi
    [ -n "$port" ] || port=$(free_port)
    echo "$port" > "$dir/port"
    opts="-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$dir/sock -c max_connections=300"
    [ "$fast" -eq 1 ] && opts="$opts -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
    touch "$dir/postgres.log"
    [ "$(id -u)" -eq 0 ] && chown nobody:nogroup "$dir/postgres.log"
    as_owner "$bin/pg_ctl" -D "$dir/data/pg" -l "$dir/postgres.log" -o "$opts" -w -t 60 start >/dev/null \
        || { tail -n 20 "$dir/postgres.log" >&2; die "postgres did not start"; }
    printf '127.0.0.1:%s:*:postgres:%s\n' "$port" "$(cat "$dir/password")" > "$dir/pgpass"
    chmod 600 "$dir/pgpass"
    conn "$dir"
    ;;
stop)
    dir=${2:?usage: $0 stop DIR}
    [ -d "$dir/data/pg" ] || exit 0
    as_owner "$(bindir)/pg_ctl" -D "$dir/data/pg" -m fast -w -t 60 stop >/dev/null 2>&1 || true
    ;;
conn)
    conn "${2:?usage: $0 conn DIR}"
    ;;
*)
    sed -n '2,12p' "$0" | sed 's/^# \{0,1\}//'
    [ -z "$cmd" ] || exit 2
    ;;
esac
