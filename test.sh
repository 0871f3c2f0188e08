#!/usr/bin/env bash
# Builds and runs every test; ends with the plain line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

PKGS="xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-ipafont-gothic fontconfig libopenal1 libpocketsphinx3 pocketsphinx-en-us imagemagick xdotool x11-utils sox espeak-ng"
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

log=$(mktemp)
dotnet test Kuon.slnx -c Release --no-build -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
if [ "$rc" != 0 ] && [ "$failed" = 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" = 0 ] && [ "$failed" = 0 ]
