#!/usr/bin/env bash
# The viewer's sample voice: synthesised speech, raised in pitch and brightened a little.
set -euo pipefail
out="${1:-content/Character/kuon/kuon_voice_sample.wav}"
tmp=$(mktemp --suffix .wav)
espeak-ng -v ja -s 150 -p 75 -w "$tmp" "こんにちは、クオンだよ。きょうも、いっしょに、がんばろうね。"
sox -R -D "$tmp" -r 22050 -c 1 -b 16 "$out" pitch 300 treble 3 pad 0 0.8 norm -3
rm -f "$tmp"
