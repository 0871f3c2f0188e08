#!/usr/bin/env bash
# Makes the sample voice lines in content/Sound/Voice: espeak-ng reads each line from hiragana (it reads
# kanji as foreign words), sox raises the pitch a little, evens the level and encodes Ogg Vorbis.
# The talk lines come from tools/voice-lines.txt (written by tools/make-talks.py); the fully voiced
# alternatives (kuon_fv_*) are read a little slower and lower; the sleeping breath is shaped noise.
# Clips already there are kept; -f makes them all again. Needs espeak-ng and sox (Debian packages).
# Run from anywhere: tools/make-voices.sh [-f]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../content/Sound/Voice"
force=${1:-}
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# name | what is read: the lines of the talk demonstration
demo=(
  "kuon_demo_0|こんにちは。わたしは くおん。きょうも あなたの そばで、いっしょに いちにちを すごせるのが うれしいな。"
  "kuon_demo_1|ねえ、このあとは なにを しようか？"
  "kuon_demo_2|うん。あしたの あさは、わたしが おこして あげるね。"
  "kuon_demo_3|うれしい。じゃあ、もうすこしだけ おはなし しよっか。"
  "kuon_demo_4|わかった。また あとで、こえを かけてね。"
)

speak() { # name reading
  local name=$1 reading=$2 pitch=62 speed=160 shift=180
  case $name in kuon_fv_*) pitch=52 speed=140 shift=120 ;; esac
  espeak-ng -v ja+f3 -p $pitch -s $speed -w "$tmp/$name.wav" "$reading"
  sox "$tmp/$name.wav" "$tmp/$name.trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse pitch $shift norm -3
  sox "$tmp/$name.trim.wav" -r 22050 -c 1 -C 0 "$out/$name.ogg" fade t 0.01 0 0.05
}

breath() { # a slow in-and-out of filtered noise, about 2.5 s
  sox -n -r 22050 -c 1 "$tmp/in.wav" synth 1.1 brownnoise lowpass 900 fade q 0.5 1.1 0.6 vol 0.5
  sox -n -r 22050 -c 1 "$tmp/out.wav" synth 1.4 brownnoise lowpass 600 fade q 0.3 1.4 0.9 vol 0.4
  sox "$tmp/in.wav" "$tmp/out.wav" -C 0 "$out/$1.ogg" norm -12
}

made=0
while IFS='|' read -r name reading; do
  [ -z "$name" ] || [ "${name:0:1}" = "#" ] && continue
  [ -z "$force" ] && [ -f "$out/$name.ogg" ] && continue
  if [ "$name" = kuon_sleep_breath ]; then breath "$name"; else speak "$name" "$reading"; fi
  made=$((made + 1))
done < <(cat "$here/voice-lines.txt"; printf '%s\n' "${demo[@]}")
echo "$made clips made in $out"
