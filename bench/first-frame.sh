#!/usr/bin/env bash
# The time from the process start to the first drawn frame of the launch, in a window (under Xvfb when there
# is no display), with a fresh data folder each run: prints one figure per run and the median.
# usage: bench/first-frame.sh [runs]   (build first: dotnet build src/Kuon -c Release)
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
app=src/Kuon/bin/Release/net10.0/Kuon
[ -x "$app" ] || { echo "build first: dotnet build src/Kuon -c Release" >&2; exit 1; }
. bench/isolate.sh
trap kuon_isolation_cleanup EXIT
# a display of its own for each run
wrap=(xvfb-run -a -s "-screen 0 1280x1280x24")
figures=()
for i in $(seq "$runs"); do
  data="$(mktemp -d)"
  ms="$(KUON_LOG=1 "${wrap[@]}" "$app" --frames 1 --data "$data" 2>&1 | sed -n 's/.*first frame drawn \([0-9]*\) ms.*/\1/p' | head -1)"
  rm -rf "$data"
  echo "run $i: ${ms:-?} ms"
  figures+=("${ms:-0}")
done
printf '%s\n' "${figures[@]}" | sort -n | awk '{a[NR]=$1} END {print "median: " a[int((NR+1)/2)] " ms"}'
