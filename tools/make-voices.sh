#!/usr/bin/env bash
# Makes the sample voice lines in content/Sound/Voice: espeak-ng reads each line from hiragana (it reads
# kanji as foreign words), sox raises the pitch a little, evens the level and encodes Ogg Vorbis.
# Needs espeak-ng and sox (Debian packages). Run from anywhere: tools/make-voices.sh
set -euo pipefail
out="$(cd "$(dirname "$0")/.." && pwd)/content/Sound/Voice"
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# name | what is read
lines=(
  "kuon_main1_0|はじめまして。わたし、くおんって いうの。"
  "kuon_main1_1|きょうから あなたの そばに いるね。よろしくね。"
  "kuon_main1_2|わからないことが あったら、いつでも よんでね。"
  "kuon_normal_0|どうしたの？"
  "kuon_demo_0|こんにちは。わたしは くおん。きょうも あなたの そばで、いっしょに いちにちを すごせるのが うれしいな。"
  "kuon_demo_1|ねえ、このあとは なにを しようか？"
  "kuon_demo_2|うん。あしたの あさは、わたしが おこして あげるね。"
  "kuon_demo_3|うれしい。じゃあ、もうすこしだけ おはなし しよっか。"
  "kuon_demo_4|わかった。また あとで、こえを かけてね。"
)

for entry in "${lines[@]}"; do
  name=${entry%%|*}
  reading=${entry#*|}
  espeak-ng -v ja+f3 -p 62 -s 160 -w "$tmp/$name.wav" "$reading"
  sox "$tmp/$name.wav" "$tmp/$name.trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse pitch 180 norm -3
  sox "$tmp/$name.trim.wav" -r 22050 -c 1 "$out/$name.ogg" fade t 0.01 0 0.05
  echo "$name.ogg $(soxi -D "$out/$name.ogg") s"
done
