#!/usr/bin/env bash
# A throwaway PostgreSQL cluster in a folder, for local play and the server's tests.
#   postgres.sh start     install Debian's package if missing (as root), create the cluster once, start it
#   postgres.sh env       print the export lines for the server and the tests:  eval "$(postgres.sh env)"
#   postgres.sh stop      stop it
#   postgres.sh destroy   stop it and delete the folder
# The folder is $KORIL_PG_DIR (default /tmp/koril-postgres-<uid>). The cluster listens on no TCP port at all, only
# on a Unix socket inside that folder, which only its owner (and root) can open.
set -euo pipefail

dir=${KORIL_PG_DIR:-/tmp/koril-postgres-$(id -u)}
data="$dir/data"

bindir() {
  local found
  found=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -z "$found" ] && [ "$(id -u)" = 0 ]; then
    echo "installing Debian's postgresql" >&2
    apt-get update -qq >&2
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
    found=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  fi
  [ -n "$found" ] || { echo "PostgreSQL is not installed: apt-get install -y postgresql" >&2; exit 1; }
  echo "$found"
}

# PostgreSQL refuses to run as root, so root runs it as the package's postgres user.
owner() { if [ "$(id -u)" = 0 ]; then echo postgres; else id -un; fi; }
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

running() { [ -f "$data/postmaster.pid" ] && as_owner "$(bindir)/pg_ctl" -D "$data" status >/dev/null 2>&1; }

start() {
  local bin
  bin=$(bindir)
  if [ ! -f "$data/PG_VERSION" ]; then
    mkdir -p "$dir"
    chmod 700 "$dir"
    [ "$(id -u)" = 0 ] && chown postgres: "$dir"
    as_owner "$bin/initdb" -D "$data" --username="$(owner)" --auth=trust --encoding=UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
  fi
  if ! running; then
    as_owner "$bin/pg_ctl" -D "$data" -l "$dir/postgres.log" -w -t 60 \
      -o "-c listen_addresses='' -c unix_socket_directories='$dir' -c max_connections=300" start >/dev/null \
      || { tail -n 30 "$dir/postgres.log" >&2; exit 1; }
  fi
  if ! as_owner psql -h "$dir" -U "$(owner)" -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname = 'koril'" | grep -q 1; then
    as_owner psql -h "$dir" -U "$(owner)" -d postgres -qc "CREATE DATABASE koril" >/dev/null
  fi
  echo "PostgreSQL is running in $dir (socket only)" >&2
}

stop() {
  if running; then as_owner "$(bindir)/pg_ctl" -D "$data" -m fast -w stop >/dev/null; fi
}

case "${1:-}" in
  start) start ;;
  stop) stop ;;
  destroy) stop; rm -rf "$dir" ;;
  env)
    echo "export KORIL_ConnectionStrings__Koril='Host=$dir;Username=$(owner);Database=koril'"
    echo "export KORIL_TESTS_DATABASE='Host=$dir;Username=$(owner);Database=postgres'"
    ;;
  *) echo "usage: $0 start|env|stop|destroy" >&2; exit 2 ;;
esac
