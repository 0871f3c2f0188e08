#!/usr/bin/env python3
"""Draws the sample stamps with ImageMagick: one 96 x 96 picture for every stamp of Assets/StampInfo, at the
path its `texture` names (content/<texture>.png). A stamp is a white badge with the first letter of its name in
grey, so the list's skin colour tints it; each list has its own badge shape.
    python3 tools/make-stamps.py
"""
import json, os, subprocess

root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
font = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf"
shapes = [
    "circle 48,48 48,6",
    "roundrectangle 6,6 89,89 18,18",
    "polygon 48,4 90,27 90,69 48,92 6,69 6,27",
    "polygon 48,3 93,48 48,93 3,48",
]
with open(os.path.join(root, "Assets", "StampInfo.json"), encoding="utf-8") as f:
    table = json.load(f)
count = 0
for li, stamps in enumerate(table["StampListInfo"]):
    for stamp in stamps["StampItemInfo"]:
        out = os.path.join(root, stamp["texture"] + ".png")
        os.makedirs(os.path.dirname(out), exist_ok=True)
        letter = stamp["name"][:1] or "?"
        subprocess.run(["convert", "-size", "96x96", "xc:none", "-fill", "white", "-stroke", "#B0B0B0", "-strokewidth", "3",
                        "-draw", shapes[li % len(shapes)], "-stroke", "none", "-fill", "#3A3A3A", "-font", font,
                        "-pointsize", "50", "-gravity", "center", "-annotate", "+0+2", letter, "-strip", "PNG32:" + out], check=True)
        count += 1
print(f"{count} stamps drawn")
