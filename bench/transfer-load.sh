#!/usr/bin/env bash
# Load test of the transfer server on the loopback, with SQLite and with a throwaway PostgreSQL cluster:
# 200 concurrent devices reserve, upload (~200 KB), claim, download, complete and ask the status.
# Bounded: 6 requests per device, 3 minutes at most per store. Usage: bench/transfer-load.sh [devices] [kilobytes]
set -uo pipefail
cd "$(dirname "$0")/.."
devices=${1:-200}
kb=${2:-200}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Kuon.TransferLoad -c Release -nologo -v q >/dev/null || { echo "build failed"; exit 1; }
bin=bench/Kuon.TransferLoad/bin/Release/net10.0/Kuon.TransferLoad.dll
rc=0
dotnet "$bin" sqlite "$devices" "$kb" || rc=1

pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -z "$pg_bin" ]; then echo "PostgreSQL (Debian's postgresql) is not installed: its run is skipped"; exit $rc; fi
pg_as=""
[ "$(id -u)" = 0 ] && pg_as="runuser -u postgres --"
pg_dir=$(mktemp -d /tmp/kuon-pg.XXXXXX)
trap '$pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1; rm -rf "$pg_dir"' EXIT
pg_port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
pg_pass=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
printf '%s\n' "$pg_pass" > "$pg_dir/pw"
[ -n "$pg_as" ] && chown -R postgres "$pg_dir"
$pg_as "$pg_bin/initdb" -D "$pg_dir/data" -U kuon --pwfile="$pg_dir/pw" -A scram-sha-256 -E UTF8 --no-locale >/dev/null 2>&1 || { echo "initdb failed"; exit 1; }
rm -f "$pg_dir/pw"
$pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
  -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $pg_dir -c max_connections=300" start >/dev/null 2>&1 || { echo "PostgreSQL did not start"; exit 1; }
KUON_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=kuon;Password=$pg_pass;Database=postgres" dotnet "$bin" postgres "$devices" "$kb" || rc=1
exit $rc
