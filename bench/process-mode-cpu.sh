#!/usr/bin/env bash
# CPU of the app's process (all its threads, the software renderer's included) in each process mode.
# Runs the window under its own virtual display, switches the modes with the demonstration screen's
# buttons, and prints the share of one core per mode. Usage: bench/process-mode-cpu.sh [seconds per mode]
set -euo pipefail
cd "$(dirname "$0")/.."
SECONDS_PER_MODE=${1:-20}
for tool in Xvfb xdotool; do command -v $tool >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool)"; exit 1; }; done

dotnet build src/Kuon/Kuon.csproj -c Release -nologo -v q >/dev/null
APP=src/Kuon/bin/Release/net10.0/Kuon
. bench/isolate.sh
DATA=$(mktemp -d)
DISPFILE=$(mktemp)
Xvfb -displayfd 3 -screen 0 1280x1280x24 3>"$DISPFILE" >/dev/null 2>&1 &
XPID=$!
for _ in $(seq 50); do [ -s "$DISPFILE" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$DISPFILE")"
"$APP" --demo --data "$DATA" >/dev/null 2>&1 &
APID=$!
cleanup() { kill "$APID" 2>/dev/null || true; wait "$APID" 2>/dev/null || true; kill "$XPID" 2>/dev/null || true; rm -rf "$DATA" "$DISPFILE"; kuon_isolation_cleanup; }
trap cleanup EXIT

WID=""
for _ in $(seq 100); do WID=$(xdotool search --name '^Kuon$' 2>/dev/null | head -1 || true); [ -n "$WID" ] && break; sleep 0.1; done
[ -n "$WID" ] || { echo "the window did not open"; exit 1; }
sleep 3 # the first scene and the loading overlay

# the demonstration's buttons in the 540 x 960 window
click() { xdotool mousemove --window "$WID" "$1" "$2" mousedown 1 sleep 0.05 mouseup 1; }
LOW=(270 832); OFF=(442 832)

ticks() { awk '{print $14 + $15}' "/proc/$APID/stat"; }
HZ=$(getconf CLK_TCK)
measure() {
  local a b
  a=$(ticks); sleep "$SECONDS_PER_MODE"; b=$(ticks)
  awk -v d=$((b - a)) -v hz="$HZ" -v s="$SECONDS_PER_MODE" 'BEGIN { printf "%.1f", 100 * d / hz / s }'
}

echo "CPU of one core over ${SECONDS_PER_MODE} s per mode (window 540x960, llvmpipe)"
printf "Normal (display rate)  %s %%\n" "$(measure)"
click "${LOW[@]}"; sleep 2
printf "Low (30 fps)           %s %%\n" "$(measure)"
click "${LOW[@]}"; sleep 1
click "${OFF[@]}"; sleep 2 # the 0.5 s fade, then 3 fps
printf "NoDisplay (3 fps)      %s %%\n" "$(measure)"
