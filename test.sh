#!/usr/bin/env bash
# Builds and runs every test; ends with the plain line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

PKGS="xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-ipafont-gothic fonts-noto-cjk fontconfig libopenal1 libpocketsphinx3 pocketsphinx-en-us imagemagick xdotool x11-utils sox espeak-ng postgresql"
missing=""
for p in $PKGS; do dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"; done
if [ -n "$missing" ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "Installing:$missing"
    apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -q $missing >/dev/null || { echo "apt-get install failed"; exit 1; }
  else
    echo "Missing Debian packages. Install them with:"
    echo "  sudo apt-get install -y$missing"
    echo "(tests that need a window or a font are skipped without them)"
  fi
fi
if ! command -v dotnet >/dev/null; then echo "The .NET 10 SDK is needed (dotnet on PATH)"; exit 1; fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Kuon.slnx -c Release -nologo -v q 2>&1 | tail -n 30
[ "${PIPESTATUS[0]}" = 0 ] || { echo "0 passed, 1 failed"; exit 1; }
# The developer build: the developer pages and their tests, beside the user's build (bin/Developer, obj/Developer);
# it reuses the engine, the server and the test support built above and compiles only the app and its tests again.
dotnet build tests/Kuon.Tests/Kuon.Tests.csproj -c Release -p:KuonDeveloper=true -nologo -v q 2>&1 | tail -n 30
[ "${PIPESTATUS[0]}" = 0 ] || { echo "0 passed, 1 failed (developer build)"; exit 1; }

# A throwaway PostgreSQL cluster on the loopback for the transfer store's contract tests (skipped without it).
pg_dir=""
stop_pg() {
  [ -n "$pg_dir" ] || return 0
  if [ -f "$pg_dir/data/postmaster.pid" ]; then $pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1; fi
  rm -rf "$pg_dir"
}
trap stop_pg EXIT
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [ -n "$pg_bin" ] && [ -x "$pg_bin/initdb" ]; then
  pg_as=""
  if [ "$(id -u)" = 0 ]; then pg_as="runuser -u postgres --"; fi
  pg_dir=$(mktemp -d /tmp/kuon-pg.XXXXXX)
  pg_port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()' 2>/dev/null || echo 54329)
  pg_pass=$(head -c 18 /dev/urandom | base64 | tr -dc 'A-Za-z0-9')
  printf '%s\n' "$pg_pass" > "$pg_dir/pw"
  [ -n "$pg_as" ] && chown -R postgres "$pg_dir"
  if $pg_as "$pg_bin/initdb" -D "$pg_dir/data" -U kuon --pwfile="$pg_dir/pw" -A scram-sha-256 -E UTF8 --no-locale >"$pg_dir/initdb.log" 2>&1 \
     && $pg_as "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 30 \
          -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $pg_dir -c fsync=off -c max_connections=300" start >/dev/null 2>&1; then
    export KUON_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=kuon;Password=$pg_pass;Database=postgres"
    echo "PostgreSQL test cluster on 127.0.0.1:$pg_port"
  else
    echo "PostgreSQL test cluster could not start: its tests are skipped ($(tail -n 1 "$pg_dir/server.log" "$pg_dir/initdb.log" 2>/dev/null | tail -n 1))"
  fi
  rm -f "$pg_dir/pw"
else
  echo "PostgreSQL (Debian's postgresql) is not installed: its tests are skipped"
fi

log=$(mktemp)
dotnet test Kuon.slnx -c Release --no-build -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
# every other test ran on the user's build above (which also checks that it holds no developer type)
dotnet test tests/Kuon.Tests/bin/Developer/Release/net10.0/Kuon.Tests.dll --filter "FullyQualifiedName~Kuon.Tests.Developer" \
  --logger "console;verbosity=minimal" 2>&1 | tee -a "$log"
[ "${PIPESTATUS[0]}" = 0 ] || rc=1
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
if [ "$rc" != 0 ] && [ "$failed" = 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" = 0 ] && [ "$failed" = 0 ]
