#!/usr/bin/env bash
# Draws a plain picture for every tip page of Assets/TutorialInfo (sheet TipPages, field image) with
# ImageMagick: content/Tutorial/<image>.png, 480 x 300 as the tip dialog shows it, a soft card in the
# colour of its topic with the page's number. Run after adding a tip page.
set -euo pipefail
cd "$(dirname "$0")/../content"
mkdir -p Tutorial
python3 - <<'PY' | while IFS=$'\t' read -r name hue page; do
import json
rows = json.load(open("Assets/TutorialInfo.json", encoding="utf-8"))["TipPages"]
seen = set()
for r in rows:
    name = r.get("image", "")
    if not name or name in seen: continue
    seen.add(name)
    topic, _, page = name.rpartition("_")
    hue = sum(map(ord, topic or name)) * 37 % 360
    print(f"{name}\t{hue}\t{page if page.isdigit() else ''}")
PY
  convert -size 480x300 "xc:hsl($hue,60%,90%)" \
    -fill "hsl($hue,45%,80%)" -draw "roundrectangle 24,24 456,276 28,28" \
    -fill "hsl($hue,40%,55%)" -draw "circle 240,130 240,80" \
    -fill white -font DejaVu-Sans-Bold -pointsize 44 -gravity north -annotate +0+100 "$page" \
    -strip -colors 16 "PNG8:Tutorial/$name.png"
done
echo "content/Tutorial: $(ls Tutorial | wc -l) pictures"
