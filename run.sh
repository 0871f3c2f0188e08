#!/usr/bin/env bash
# Builds and starts the app in a window (under a virtual display when there is none).
# The app runs in the folder this was started from, so paths given to it (--data, --screenshot) mean what they say there.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
PKGS="xvfb xauth libgl1-mesa-dri libglx-mesa0 libegl1 libegl-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 fonts-ipafont-gothic fonts-noto-cjk fontconfig libopenal1 libpocketsphinx3 pocketsphinx-en-us"
missing=""
for p in $PKGS; do dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"; done
if [ -n "$missing" ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    apt-get update -q >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -q $missing >/dev/null
  else
    echo "Missing Debian packages. Install them with:"; echo "  sudo apt-get install -y$missing"; exit 1
  fi
fi
command -v dotnet >/dev/null || { echo "The .NET 10 SDK is needed (dotnet on PATH)"; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=$(dotnet build "$here/src/Kuon/Kuon.csproj" -c Release -nologo -v q 2>&1) || { echo "$out"; exit 1; }
bin="$here/src/Kuon/bin/Release/net10.0/Kuon"
# these need no window
for a in "$@"; do
  case "$a" in --help|-h|--headless|--check-content) exec "$bin" "$@" ;; esac
done
if [ -z "${DISPLAY:-}" ]; then
  echo "No display: starting the app on a virtual display (xvfb), where it cannot be seen; to see a picture, run ./run.sh --frames 120 --screenshot shot.png" >&2
  exec xvfb-run -a -s "-screen 0 1280x1280x24" "$bin" "$@"
fi
exec "$bin" "$@"
