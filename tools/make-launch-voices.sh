#!/usr/bin/env bash
# Speaks the sample launch voices (the Splash rows of Assets/SoundInfo) with espeak-ng from hiragana and
# writes them to content/Sound/Voice as 22.05 kHz mono WAV: launch_<personality>_low (relation 0 to 5) and
# launch_<personality>_high (6 and more). Needs espeak-ng and sox.
set -euo pipefail
out="$(dirname "$0")/../content/Sound/Voice"
mkdir -p "$out"

# one line per personality 0..8, first the early relation, then the close one
LOW=(
  "おかえりなさい。きょうも、よろしくね"
  "おかえりなさいませ。なんなりと、おもうしつけください"
  "やっと、きてくれた。ずっと、まってたんだよ"
  "わあい、きてくれたんだ。うれしいな"
  "ようやく、きたのね。さあ、はじめましょう"
  "あ、きたんだ。えっと、よろしく"
  "おまちしておりました。きょうも、おそばに"
  "ねえ、どこに、いってたの。ずっと、みてたよ"
  "あの、その、きてくれて、ありがとう"
)
HIGH=(
  "おかえり。あえて、うれしいよ"
  "おかえりなさいませ。おあいしたかったです"
  "もう、はなさないからね。ずっと、いっしょ"
  "だいすき。きょうも、いっぱい、おはなししよう"
  "ふふ、まってたわよ。こっちに、いらっしゃい"
  "あなたが、くると、ほっとするんだ"
  "あなたさまの、おそばが、いちばんです"
  "ずっと、ずっと、わたしだけを、みててね"
  "きょうも、あえた。それだけで、しあわせ"
)

speak() { # text, file
  local tmp
  tmp="$(mktemp --suffix=.wav)"
  espeak-ng -v ja -p 72 -s 150 -a 160 -w "$tmp" "$1"
  sox -q "$tmp" -r 22050 -c 1 -b 16 "$2" norm -3 pad 0.05 0.15
  rm -f "$tmp"
}

for i in "${!LOW[@]}"; do
  speak "${LOW[$i]}" "$out/launch_${i}_low.wav"
  speak "${HIGH[$i]}" "$out/launch_${i}_high.wav"
done
echo "wrote $(ls "$out"/launch_*.wav | wc -l) voices to $out"
