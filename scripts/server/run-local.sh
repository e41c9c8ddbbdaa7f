#!/usr/bin/env bash
# One command for local play: a throwaway PostgreSQL (postgres.sh) and the server on http://127.0.0.1:5080.
# The cluster keeps running after the server stops; `scripts/server/postgres.sh stop` stops it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
bash "$here/postgres.sh" start
eval "$(bash "$here/postgres.sh" env)"
export KORIL_Urls=${KORIL_Urls:-http://127.0.0.1:5080}
exec dotnet run -c Release --project "$here/../../src/Server" -- "$@"
