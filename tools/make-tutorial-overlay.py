#!/usr/bin/env python3
"""Writes the tutorial's error overlay controller (content/UI/Tutorial/ErrorOverlay.controller.json): the state
"A_Tutorial_All" flickers the overlay and jolts its noise stripes; the trigger "StateEnd" fades it out and
switches it off. Run from anywhere: tools/make-tutorial-overlay.py
"""
import json, os, random

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
OUT = os.path.join(ROOT, "content", "UI", "Tutorial", "ErrorOverlay.controller.json")
STRIPES = 6
LENGTH = 1.2

rng = random.Random(140)
tracks = [{"path": "", "property": "alpha", "name": "", "keys": [[0, 0.55], [0.1, 0.9], [0.2, 0.4], [0.5, 0.8], [0.8, 0.5], [1.0, 0.95], [LENGTH, 0.55]]}]
for i in range(STRIPES):
    keys = [[round(t * LENGTH / 8, 3), rng.choice([-1, 1]) * rng.randint(0, 120)] for t in range(9)]
    keys[-1][1] = keys[0][1]
    tracks.append({"path": f"Noise{i}", "property": "positionX", "name": "", "keys": keys})
    tracks.append({"path": f"Noise{i}", "property": "alpha", "name": "", "keys": [[0, 0.5], [LENGTH / 2, rng.uniform(0.1, 0.9)], [LENGTH, 0.5]]})
tracks.append({"path": "Warning", "property": "alpha", "name": "", "keys": [[0, 1], [0.3, 0.2], [0.35, 1], [0.9, 0.6], [LENGTH, 1]]})

end = [{"path": "", "property": "alpha", "name": "", "keys": [[0, 0.9], [0.6, 0]]},
       {"path": "Warning", "property": "alpha", "name": "", "keys": [[0, 1], [0.5, 0]]},
       {"path": "", "property": "active", "name": "", "keys": [[0, 1], [0.59, 1], [0.6, 0]]}]

controller = {
    "format": "kuon-controller", "version": 1,
    "parameters": [{"name": "StateEnd", "type": "trigger", "default": 0}],
    "clips": [{"name": "glitch", "length": LENGTH, "loop": True, "tracks": tracks},
              {"name": "fade", "length": 0.6, "loop": False, "tracks": end}],
    "layers": [{"name": "Base", "weight": 1, "default": "A_Tutorial_All",
                "states": [{"name": "A_Tutorial_All", "tag": "On", "clip": "glitch", "speed": 1},
                           {"name": "End", "tag": "Off", "clip": "fade", "speed": 1}],
                "transitions": [{"from": "A_Tutorial_All", "to": "End", "conditions": [{"parameter": "StateEnd", "mode": "if", "threshold": 0}], "duration": 0}]}],
}
os.makedirs(os.path.dirname(OUT), exist_ok=True)
with open(OUT, "w", encoding="utf-8") as f:
    json.dump(controller, f, ensure_ascii=False, separators=(",", ":"))
    f.write("\n")
print(OUT)
