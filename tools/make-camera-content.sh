#!/usr/bin/env bash
# Makes what the camera screen loads by name: the self-timer's count-down voices (s_0_111_<n> in the early,
# robot-like voice, s_3_111_<n> in her own, n = 1 to 10), the cheese calls of each personality's voice
# (s_<voice>_112) and the picture of a locked picker row (UI/Camera/unknown.png).
# Needs espeak-ng, sox (with Ogg Vorbis) and ImageMagick. Run from anywhere: tools/make-camera-content.sh
set -euo pipefail
content="$(cd "$(dirname "$0")/../content" && pwd)"
voice="$content/Sound/Voice"
mkdir -p "$voice" "$content/UI/Camera"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

speak() { # text, clip name, pitch, speed, extra sox effects...
  local text=$1 name=$2 pitch=$3 speed=$4
  shift 4
  espeak-ng -v ja+f3 -p "$pitch" -s "$speed" -a 160 -w "$tmp/raw.wav" "$text"
  sox -q "$tmp/raw.wav" -r 22050 -c 1 "$voice/$name.ogg" "$@" norm -3 pad 0.02 0.1
}

numbers=(いち に さん よん ご ろく なな はち きゅう じゅう)
for n in $(seq 1 10); do
  word=${numbers[$((n - 1))]}
  # the early voice is flat and buzzing, a machine's
  speak "$word" "s_0_111_$n" 40 150 pitch 100 overdrive 6 tremolo 60 40
  speak "$word" "s_3_111_$n" 62 160 pitch 180
done
speak "はい、チーズ！" s_7_112 66 165 pitch 180
speak "かしこまりました。はい、チーズ" s_12_112 58 150 pitch 160
speak "ずっと、のこしておこうね。はい、チーズ" s_13_112 60 140 pitch 170
speak "ほら、わらって。チーズ" s_15_112 54 150 pitch 150
speak "えっと、その、チーズ" s_16_112 62 135 pitch 180

convert -size 148x84 "xc:#8d8088" -fill "#a89aa2" -draw "roundrectangle 6,6 141,77 12,12" \
  -fill white -font /usr/share/fonts/opentype/ipafont-gothic/ipag.ttf -pointsize 52 -gravity center -annotate +0+0 "？" \
  -strip "$content/UI/Camera/unknown.png"
echo "camera voices and pictures written"
