#!/usr/bin/env bash
# Makes the sample voice lines in content/Sound/Voice: espeak-ng reads each line from hiragana (it reads
# kanji as foreign words), sox raises the pitch a little, evens the level and encodes Ogg Vorbis.
# The lines come from tools/voice-lines.txt (clip | the line's text | what is read aloud, written by
# tools/make-talks.py); the fully voiced alternatives (kuon_fv_*) are read a little slower and lower; the
# sleeping breath is shaped noise.
# Beside the clips, Sound/Voice/voices.json keeps what each clip was made from (the line's text, the reading
# and the voice settings): a clip is made again only when one of these changed or its file is missing, and a
# kuon_* clip no line names any more is removed. The content check compares every voiced line with it.
# -f makes them all again. Needs espeak-ng, sox and python3 (Debian packages).
# Run from anywhere: tools/make-voices.sh [-f]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../content/Sound/Voice"
lines="$here/voice-lines.txt"
manifest="$out/voices.json"
force=${1:-}
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# The manifest's side, in one place: "plan" prints what to do, one line each, tab-separated: "make <clip>
# <settings> <reading>" (settings "breath" or "<voice> <pitch> <speed> <shift>") or "remove <file>";
# "write" writes the manifest of every clip the lines name, as they are now made.
helper=$(cat <<'PY'
import json, os, sys
mode, lines, manifest, out, force = sys.argv[1:6]

def settings(name):
    if name == "kuon_sleep_breath":
        return {"voice": "breath"}
    if name.startswith("kuon_fv_"):
        return {"voice": "ja+f3", "pitch": 52, "speed": 140, "shift": 120}
    return {"voice": "ja+f3", "pitch": 62, "speed": 160, "shift": 180}

entries = []
with open(lines, encoding="utf-8") as f:
    for row in f:
        row = row.rstrip("\n")
        if row and not row.startswith("#"):
            name, text, reading = row.split("|")
            entries.append({"clip": name, "text": text, "reading": reading, **settings(name)})
entries.sort(key=lambda c: c["clip"])

if mode == "plan":
    made = {}
    if os.path.exists(manifest) and not force:
        with open(manifest, encoding="utf-8") as f:
            made = {c["clip"]: c for c in json.load(f)["clips"]}
    for e in entries:
        if made.get(e["clip"]) == e and os.path.exists(os.path.join(out, e["clip"] + ".ogg")):
            continue
        args = "breath" if e["voice"] == "breath" else f'{e["voice"]} {e["pitch"]} {e["speed"]} {e["shift"]}'
        print(f'make\t{e["clip"]}\t{args}\t{e["reading"]}')
    wanted = {e["clip"] for e in entries}
    for file in sorted(os.listdir(out)):
        if file.startswith("kuon_") and file.endswith(".ogg") and file[:-4] not in wanted:
            print(f"remove\t{file}")
else:
    with open(manifest + ".tmp", "w", encoding="utf-8") as f:
        f.write('{\n "clips": [\n')
        f.write(",\n".join("  " + json.dumps(e, ensure_ascii=False) for e in entries))
        f.write("\n ]\n}\n")
    os.replace(manifest + ".tmp", manifest)
PY
)
python3 -c "$helper" plan "$lines" "$manifest" "$out" "$force" > "$tmp/plan"

speak() { # name voice pitch speed shift reading
  local name=$1 voice=$2 pitch=$3 speed=$4 shift=$5 reading=$6
  espeak-ng -v "$voice" -p "$pitch" -s "$speed" -w "$tmp/$name.wav" -- "$reading"
  sox "$tmp/$name.wav" "$tmp/$name.trim.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse pitch "$shift" norm -3
  sox "$tmp/$name.trim.wav" -r 22050 -c 1 -C 0 "$out/$name.ogg" fade t 0.01 0 0.05
}

breath() { # a slow in-and-out of filtered noise, about 2.5 s
  sox -n -r 22050 -c 1 "$tmp/in.wav" synth 1.1 brownnoise lowpass 900 fade q 0.5 1.1 0.6 vol 0.5
  sox -n -r 22050 -c 1 "$tmp/out.wav" synth 1.4 brownnoise lowpass 600 fade q 0.3 1.4 0.9 vol 0.4
  sox "$tmp/in.wav" "$tmp/out.wav" -C 0 "$out/$1.ogg" norm -12
}

made=0 removed=0
while IFS=$'\t' read -r what name settings reading; do
  case $what in
    remove) rm -f -- "$out/$name"; removed=$((removed + 1)) ;;
    make)
      if [ "$settings" = breath ]; then breath "$name"
      else
        read -r voice pitch speed shift <<< "$settings"
        speak "$name" "$voice" "$pitch" "$speed" "$shift" "$reading"
      fi
      made=$((made + 1)) ;;
  esac
done < "$tmp/plan"

python3 -c "$helper" write "$lines" "$manifest" "$out" "$force"
echo "$made clips made, $removed removed in $out ($(du -sh "$out" | cut -f1))"
