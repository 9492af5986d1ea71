#!/usr/bin/env bash
# A private, throw-away PostgreSQL cluster for Brigade's tests and benchmarks.
#
#   tools/postgres.sh start   starts one (or finds the one already started) and prints its
#                             connection string on one line
#   tools/postgres.sh stop    stops it and removes its folder
#
# The cluster lives in a fresh temporary folder, listens on 127.0.0.1 only, on a free port, with
# its unix socket inside that folder, and takes a random password. Run as root it runs as the
# "postgres" user; otherwise as the calling user. BRIGADE_POSTGRES_STATE names the folder that
# remembers the running cluster, so that separate callers can each keep their own.
set -euo pipefail

state="${BRIGADE_POSTGRES_STATE:-${TMPDIR:-/tmp}/brigade-postgres-$(id -u)}"

fail() { echo "postgres.sh: $*" >&2; exit 1; }

bindir() {
    local d
    if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then
        pg_config --bindir; return
    fi
    d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
    [ -n "$d" ] && [ -x "$d/initdb" ] || fail "PostgreSQL is not installed (no initdb; install the postgresql package)"
    echo "$d"
}

if [ "$(id -u)" = 0 ]; then
    owner=postgres
    id "$owner" >/dev/null 2>&1 || fail "there is no postgres user to run the server as"
    as_owner() { runuser -u "$owner" -- "$@"; }
else
    owner=$(id -un)
    as_owner() { "$@"; }
fi

running() {
    [ -f "$state/folder" ] || return 1
    local folder
    folder=$(cat "$state/folder")
    [ -d "$folder/data" ] && as_owner "$(bindir)/pg_ctl" -D "$folder/data" status >/dev/null 2>&1
}

port_free() { ! (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

start() {
    if running && [ -f "$state/connection" ]; then
        cat "$state/connection"
        return
    fi
    stop
    local bin folder password port tries
    bin=$(bindir)
    mkdir -p "$state"
    chmod 700 "$state"
    folder=$(mktemp -d "${TMPDIR:-/tmp}/brigade-pg.XXXXXXXX")
    echo "$folder" >"$state/folder"
    [ "$owner" = "$(id -un)" ] || chown "$owner" "$folder"
    password=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
    (umask 077; echo "$password" >"$folder/pw")
    [ "$owner" = "$(id -un)" ] || chown "$owner" "$folder/pw"
    as_owner "$bin/initdb" -D "$folder/data" -U "$owner" --auth-local=trust --auth-host=scram-sha-256 \
        --pwfile="$folder/pw" -E UTF8 --locale=C.UTF-8 >"$folder/initdb.log" 2>&1 ||
        as_owner "$bin/initdb" -D "$folder/data" -U "$owner" --auth-local=trust --auth-host=scram-sha-256 \
            --pwfile="$folder/pw" -E UTF8 --locale=C >"$folder/initdb.log" 2>&1 ||
        fail "initdb failed: $(tail -n 3 "$folder/initdb.log")"
    rm -f "$folder/pw"

    for tries in $(seq 20); do
        port=$(( 20000 + (RANDOM * 32768 + RANDOM) % 40000 ))
        port_free "$port" || continue
        if as_owner "$bin/pg_ctl" -D "$folder/data" -l "$folder/server.log" -w -t 30 \
            -o "-c listen_addresses=127.0.0.1 -p $port -c unix_socket_directories=$folder -c max_connections=400" \
            start >/dev/null 2>&1; then
            break
        fi
        port=""
    done
    [ -n "$port" ] || fail "the server did not start: $(tail -n 3 "$folder/server.log" 2>/dev/null)"
    for _ in $(seq 100); do
        as_owner "$bin/pg_isready" -q -h "$folder" -p "$port" && break
        sleep 0.1
    done
    as_owner "$bin/createdb" -h "$folder" -p "$port" -U "$owner" brigade >/dev/null 2>&1 ||
        fail "could not create the database"
    echo "Host=127.0.0.1;Port=$port;Username=$owner;Password=$password;Database=brigade" >"$state/connection"
    chmod 600 "$state/connection"
    cat "$state/connection"
}

stop() {
    [ -f "$state/folder" ] || { rm -rf "$state"; return 0; }
    local folder
    folder=$(cat "$state/folder")
    if [ -d "$folder/data" ]; then
        as_owner "$(bindir)/pg_ctl" -D "$folder/data" -m immediate -w stop >/dev/null 2>&1 || true
    fi
    case "$folder" in
        */brigade-pg.*) rm -rf "$folder" ;;
    esac
    rm -rf "$state"
}

case "${1:-}" in
    start) start ;;
    stop) stop ;;
    *) echo "usage: $0 start|stop" >&2; exit 2 ;;
esac
