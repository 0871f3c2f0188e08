#!/usr/bin/env bash
# Builds and runs every test; ends with the plain line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

PKGS="xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-ipafont-gothic fonts-noto-cjk fontconfig libopenal1 libpocketsphinx3 pocketsphinx-en-us imagemagick xdotool x11-utils sox espeak-ng postgresql python3"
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
real_home="${HOME:-/root}"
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

# Whoever runs the tests keeps their files: the whole run sees a stand-in home holding an alarm timer and a
# config file of its own, which must come out byte for byte as it went in (checked at the end).
results=$(mktemp -d /tmp/kuon-test-results.XXXXXX)
standin="$results/standin-home"
mkdir -p "$standin/.config/systemd/user" "$standin/.config/kuon" "$standin/.local/share" "$standin/Pictures"
mkdir -m 700 "$results/standin-runtime"
printf '[Unit]\nDescription=Someone else'"'"'s alarm\n[Timer]\nOnCalendar=*-*-* 06:30:00\nPersistent=true\n' > "$standin/.config/systemd/user/kuon-alarm-1.timer"
printf '{"storagePaths":["%s/elsewhere"]}\n' "$standin" > "$standin/.config/kuon/savedatapath.json"
# (NuGet, which the test runner itself starts, keeps a note of its own in XDG_DATA_HOME: not the tests' doing)
fingerprint() { (cd "$1" && find . -path ./.local/share/NuGet -prune -o \( -type d -printf '%p %m\n' \) -o -printf '%p %m %s %T@\n' \
  | LC_ALL=C sort && find . -path ./.local/share/NuGet -prune -o -type f -exec sha256sum {} + | LC_ALL=C sort); }
standin_before=$(fingerprint "$standin")
export HOME="$standin" XDG_CONFIG_HOME="$standin/.config" XDG_DATA_HOME="$standin/.local/share" XDG_RUNTIME_DIR="$results/standin-runtime"
# the .NET tools keep their own first-run files elsewhere; packages stay where the build found them
export DOTNET_CLI_HOME="$results/dotnet-home" NUGET_PACKAGES="${NUGET_PACKAGES:-$real_home/.nuget/packages}"

# The app's tests share process-wide engine state, so each process runs its cases one at a time: the run is
# split into processes (shares of whole test classes), side by side with the other test assemblies.
shares=$(( $(nproc) / 3 )); [ "$shares" -lt 2 ] && shares=2; [ "$shares" -gt 8 ] && shares=8
started=$(date +%s)
run() {
  local name=$1; shift
  ( "$@" --logger "trx;LogFileName=$name.trx" --results-directory "$results" --logger "console;verbosity=minimal" \
      --blame-hang-timeout 15m > "$results/$name.log" 2>&1; echo $? > "$results/$name.rc" ) &
}
bin=bin/Release/net10.0
run engine dotnet test "tests/Kuon.Engine.Tests/$bin/Kuon.Engine.Tests.dll"
run bench-tests dotnet test "tests/Kuon.Bench.Tests/$bin/Kuon.Bench.Tests.dll"
run server dotnet test "tests/Kuon.TransferServer.Tests/$bin/Kuon.TransferServer.Tests.dll"
for i in $(seq 0 $((shares - 1))); do
  KUON_TEST_SHARD="$i/$shares" run "app-$i" dotnet test "tests/Kuon.Tests/$bin/Kuon.Tests.dll"
done
# every other test ran on the user's build (which also checks that it holds no developer type)
run developer dotnet test "tests/Kuon.Tests/bin/Developer/Release/net10.0/Kuon.Tests.dll" --filter "FullyQualifiedName~Kuon.Tests.Developer"
wait

# a benchmark that starts the app, under the same stand-in home
bench/first-frame.sh 1 > "$results/first-frame.out" 2>&1 || { echo "bench/first-frame.sh failed:"; cat "$results/first-frame.out"; echo 1 > "$results/bench-run.rc"; }

rc=0
for f in "$results"/*.log; do
  name=$(basename "$f" .log)
  grep -v -E '^\s*$|^Results File:|^Test run for|^VSTest version|^A total of|^Starting test execution' "$f"
  [ "$(cat "$results/$name.rc" 2>/dev/null || echo 1)" = 0 ] || rc=1
done
[ -f "$results/bench-run.rc" ] && rc=1
passed=$(cat "$results"/*.log | grep -Eo 'Passed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
failed=$(cat "$results"/*.log | grep -Eo 'Failed: +[0-9]+' | awk '{s+=$2} END {print s+0}')
skipped=$(cat "$results"/*.log | grep -Eo 'Skipped: +[0-9]+' | awk '{s+=$2} END {print s+0}')

if [ "$(fingerprint "$standin")" != "$standin_before" ]; then
  echo "The tests changed the files of the home they ran under (they must keep to folders of their own):"
  diff <(echo "$standin_before") <(fingerprint "$standin") | head -n 20
  failed=$((failed + 1))
fi

echo "Slowest test classes (wall time of $(( $(date +%s) - started )) s, $shares app shares on $(nproc) cores):"
python3 - "$results" <<'EOF' 2>/dev/null || echo "  (python3 is needed to list them)"
import sys, glob, collections, xml.etree.ElementTree as ET
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
total = collections.Counter()
for f in glob.glob(sys.argv[1] + "/*.trx"):
    root = ET.parse(f).getroot()
    cls = {u.get("id"): u.find("t:TestMethod", ns).get("className") for u in root.iterfind(".//t:UnitTest", ns)}
    for r in root.iterfind(".//t:UnitTestResult", ns):
        h, m, s = r.get("duration", "0:0:0").split(":")
        total[cls.get(r.get("testId"), "?")] += int(h) * 3600 + int(m) * 60 + float(s)
for name, secs in total.most_common(5):
    print(f"  {secs:7.1f} s  {name}")
EOF
rm -rf "$results"
if [ "$rc" != 0 ] && [ "$failed" = 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" = 0 ] && [ "$failed" = 0 ]
