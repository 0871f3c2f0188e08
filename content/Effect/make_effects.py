#!/usr/bin/env python3
"""Writes the effect files (*.effect.json): the home effects and the touch effects.

Units are canvas units (the effect's holder is the 720 x 1280 screen); y points up.
Run from this folder:  python3 make_effects.py
"""
import json, os, re

HERE = os.path.dirname(os.path.abspath(__file__))


def emitter(name, anchor=(0.5, 0.5), position=(0, 0), active=True, **p):
    node = {"name": name, "anchor": list(anchor), "position": list(position), "size": [0, 0], "particles": p}
    if not active:
        node["active"] = False
    return node


def group(name, *children, active=True):
    node = {"name": name, "stretch": True, "children": list(children)}
    if not active:
        node["active"] = False
    return node


def mask(color, active=True):
    node = {"name": "time_mask", "stretch": True, "image": {"color": color}}
    if not active:
        node["active"] = False
    return node


def effect(name, *children):
    return {"name": name, "stretch": True, "children": list(children)}


TOP, BOTTOM, CENTRE = (0.5, 1.0), (0.5, 0.0), (0.5, 0.5)
WIDE = {"type": "box", "scale": [780, 10]}


def falling(name, sprite, colours, size, speed=(40, 70), rate=3.0, life=(18, 24), sway=(30, 0.25), spin=(-60, 60), **extra):
    return emitter(name, TOP, (0, 40), startLifetime=list(life), startSpeed=list(speed), startSize=list(size),
                   startRotation=[0, 360], angularVelocity=list(spin), startColor=colours, rate=rate, shape=WIDE,
                   direction=[0, -1], spread=20, sway=list(sway), fadeIn=0.05, fadeOut=0.15, prewarm=True,
                   duration=life[1], maxParticles=200, sprite=sprite, **extra)


def rising(name, sprite, colours, size, speed=(40, 80), rate=2.0, life=(10, 14), **extra):
    return emitter(name, BOTTOM, (0, -40), startLifetime=list(life), startSpeed=list(speed), startSize=list(size),
                   startColor=colours, rate=rate, shape=WIDE, direction=[0, 1], spread=15, sway=[25, 0.2],
                   fadeIn=0.1, fadeOut=0.3, prewarm=True, duration=life[1], maxParticles=200, sprite=sprite, **extra)


def rain(name, colour="#6f9fd8c0", rate=40.0, active=True, play=True):
    return emitter(name, TOP, (0, 60), active=active, startLifetime=[1.6, 2.0], startSpeed=[800, 950], startSize=[22, 34],
                   startColor=colour, rate=rate, shape={"type": "box", "scale": [900, 10]}, direction=[-0.12, -1],
                   startRotation=-7, fadeOut=0.1, prewarm=True, duration=2, maxParticles=300, sprite="drop", playOnAwake=play)


def firework(name, anchor, at, colours):
    return emitter(name, anchor, (0, 0), startLifetime=[1.3, 1.9], startSpeed=[140, 240], startSize=[18, 28],
                   startColor=colours, rate=0, bursts=[{"time": at, "count": 48}], spread=360, gravity=0.08,
                   fadeOut=0.5, endSize=0.3, duration=3.6, maxParticles=200, sprite="spark")


def sparkles(name, colours, rate=2.0, size=(10, 22), active=True, play=True):
    return emitter(name, CENTRE, (0, 0), active=active, startLifetime=[2.5, 4], startSpeed=[4, 14], startSize=list(size),
                   startColor=colours, rate=rate, shape={"type": "box", "scale": [700, 1240]}, spread=360,
                   fadeIn=0.3, fadeOut=0.4, prewarm=True, duration=4, maxParticles=100, sprite="star", playOnAwake=play)


def clouds(name, colours, active=True, play=True):
    return emitter(name, (0.0, 0.75), (-140, 0), active=active, startLifetime=[26, 32], startSpeed=[28, 40], startSize=[220, 360],
                   startColor=colours, rate=0.25, shape={"type": "box", "scale": [10, 600]}, direction=[1, 0],
                   fadeIn=0.15, fadeOut=0.2, prewarm=True, duration=8, maxParticles=20, sprite="dot", playOnAwake=play)


def snow(name, rate=5.0, active=True, play=True):
    return falling(name, "flake", ["#c8dcff", "#e8f0ff"], (10, 22), speed=(35, 60), rate=rate, sway=(20, 0.2), spin=(-20, 20),
                   **({} if play else {"playOnAwake": False})) | ({} if active else {"active": False})


HOME = {
    "Sakura": effect("Sakura", falling("petals", "petal", ["#ffaac4", "#ffd4e2"], (22, 32))),
    "Hanabi": effect("Hanabi",
                                firework("burst_left", (0.25, 0.62), 0.0, ["#ff5a5a", "#ffb030"]),
                                firework("burst_right", (0.75, 0.52), 1.2, ["#4ab0ff", "#a070ff"]),
                                firework("burst_mid", (0.5, 0.70), 2.4, ["#60d040", "#ffd020"])),
    "Ochiba": effect("Ochiba", falling("leaves", "petal", ["#e07a2e", "#c9a03a"], (26, 38), speed=(50, 80), rate=2, spin=(-90, 90))),
    "Snow": effect("Snow", snow("flakes")),
    "ElectronWave": effect("ElectronWave",
                                      emitter("rings", CENTRE, (0, 120), startLifetime=3, startSpeed=0, startSize=60, startColor=["#6ef2ff90", "#9ab8ff90"],
                                              rate=0.8, endSize=8, fadeOut=0.7, duration=5, sprite="ring", prewarm=True),
                                      rising("bits", "square", ["#7ef9ffa0", "#b0c8ffa0"], (4, 8), speed=(60, 120), rate=6, life=(6, 9))),
    "Hart": effect("Hart", rising("hearts", "heart", ["#ff8fb0", "#ffc2d4"], (22, 36), rate=1.6, startRotation=[-15, 15])),
    "Rain": effect("Rain", rain("drops")),
    "Forest": effect("Forest",
                                rising("lights", "dot", ["#d8ff9ac0", "#9affc8c0"], (10, 20), speed=(15, 35), rate=2.5),
                                mask("#0a281428")),
    "Tanabata": effect("Tanabata",
                                  {"name": "milky_way", "anchor": [0.5, 0.7], "size": [0, 0], "rotation": -25,
                                   "particles": {"startLifetime": [4, 6], "startSpeed": [2, 8], "startSize": [4, 10], "startColor": ["#ffe08a", "#a8c8ff"],
                                                 "rate": 14, "shape": {"type": "box", "scale": [1100, 160]}, "spread": 360, "fadeIn": 0.3,
                                                 "fadeOut": 0.4, "prewarm": True, "duration": 5, "maxParticles": 120, "sprite": "dot"}},
                                  sparkles("stars", ["#ffd84a", "#ffe98a"], rate=1.5, size=(16, 28))),
    "Alone": effect("Alone",
                               group("wait_time", rising("motes", "dot", ["#fff4d0b0", "#ffd8e8b0"], (8, 16), speed=(20, 40), rate=2)),
                               group("cool_time", rising("bubbles", "ring", ["#a8d8ffc0", "#c8f0ffc0"], (16, 30), speed=(30, 60), rate=2, playOnAwake=False))),
    "Weather": effect("Weather",
                                 group("sunny", sparkles("glints", ["#fff3b0", "#ffffff"], rate=1.5, play=False)),
                                 group("rain", rain("drops", play=False)),
                                 group("cloudy", clouds("clouds", ["#ffffff50", "#dde4ee50"], play=False)),
                                 group("snow", snow("flakes", play=False)),
                                 group("none", rising("motes", "dot", ["#ffffff80", "#ffe8f080"], (6, 12), speed=(15, 30), rate=1, playOnAwake=False)),
                                 mask("#1a203060", active=False)),
    "Halloween": effect("Halloween",
                                   falling("candies", "star", ["#ff9a2e", "#b070ff"], (16, 26), rate=2, spin=(-120, 120)),
                                   rising("wisps", "dot", ["#b070ff80", "#ff9a2e60"], (14, 28), rate=1.5)),
    "Sound": effect("Sound", rising("bubbles", "ring", ["#ffc8e0c0", "#c8e8ffc0"], (14, 30), speed=(50, 90), rate=3)),
    "Feather": effect("Feather", falling("feathers", "petal", ["#ffffff", "#f4f0ff"], (28, 44), speed=(25, 45), rate=1.5, sway=(50, 0.15), spin=(-30, 30))),
    "Lilac": effect("Lilac", falling("blossoms", "flake", ["#c8a0ff", "#e8d0ff"], (12, 20), rate=4, spin=(-40, 40))),
    "Sunny": effect("Sunny", sparkles("glints", ["#fff3b0", "#ffffff"], rate=2.5)),
    "Cloudy": effect("Cloudy", clouds("clouds", ["#ffffff60", "#dde4ee60"]), mask("#28303c50")),
    "Rainy": effect("Rainy", rain("drops", "#5f88c0c0", rate=55)),
}

# the extra home effects: gentle variations of the falling and rising kinds
EXTRA = [
    ("Default", rising, "dot", ["#ffffffa0", "#ffe8f0a0"], (8, 14)),
    ("Ex01", falling, "star", ["#fff29a", "#ffd060"], (14, 22)),
    ("Ex02", rising, "heart", ["#ffb0c8", "#ffd8e4"], (16, 26)),
    ("Ex03", falling, "petal", ["#fff0f4", "#ffd0e0"], (16, 24)),
    ("Ex04", falling, "flake", ["#d8f0ff", "#ffffff"], (10, 18)),
    ("Ex05", rising, "spark", ["#8ad2ff", "#c8a8ff"], (12, 20)),
    ("Ex06", rising, "ring", ["#9affc8", "#d8ff9a"], (14, 26)),
    ("Ex07", falling, "dot", ["#ff9a2e", "#b070ff"], (10, 18)),
    ("Ex08", rising, "square", ["#7ef9ffa0", "#b0c8ffa0"], (6, 10)),
]
for _name, _kind, _sprite, _colours, _size in EXTRA:
    HOME[_name] = effect(_name, _kind("particles", _sprite, _colours, _size))

# touch effects: a trail for swipes and five tap bursts for each kind (the default trail has no suffix)
TOUCH = {
    "": ("dot", ["#ffffff", "#ffe4f0"]),
    "ex01": ("star", ["#fff29a", "#ffd060"]),
    "ex02": ("heart", ["#ff8fb0", "#ffc2d4"]),
    "ex03": ("petal", ["#ffc4d6", "#ffe6ee"]),
    "ex04": ("flake", ["#d8f0ff", "#ffffff"]),
    "ex05": ("spark", ["#8ad2ff", "#c8a8ff"]),
    "ex06": ("ring", ["#9affc8", "#d8ff9a"]),
    "ex07": ("dot", ["#ff9a2e", "#b070ff"]),
    "ex08": ("square", ["#7ef9ff", "#b0c8ff"]),
    "ex09": ("petal", ["#c8a0ff", "#e8d0ff"]),
}


def swipe(name, sprite, colours):
    return {"name": name, "size": [0, 0], "particles": {
        "startLifetime": [0.45, 0.7], "startSpeed": [0, 20], "startSize": [18, 28], "startRotation": [0, 360],
        "startColor": colours, "rate": 70, "spread": 360, "fadeOut": 0.6, "endSize": 0.2, "simulationSpace": "world",
        "duration": 1, "maxParticles": 120, "sprite": sprite}}


def tap(name, sprite, colours, k):
    return {"name": name, "size": [0, 0], "particles": {
        "startLifetime": [0.4, 0.6 + 0.05 * k], "startSpeed": [110 + 15 * k, 200 + 20 * k], "startSize": [14 + 2 * k, 22 + 2 * k],
        "startRotation": [0, 360], "startColor": colours, "rate": 0, "bursts": [{"time": 0, "count": 10 + 2 * k}],
        "spread": 360, "looping": False, "duration": 0.8, "fadeOut": 0.5, "endSize": 0.3, "maxParticles": 40, "sprite": sprite}}


def write(name, node):
    text = json.dumps(node, indent=1, ensure_ascii=False)
    # keep pairs and short lists of numbers or colours on one line
    text = re.sub(r"\[\s*((?:[-\d.e]+|\"#[0-9a-f]+\")(?:,\s*(?:[-\d.e]+|\"#[0-9a-f]+\"))*)\s*\]",
                  lambda m: "[" + re.sub(r",\s*", ", ", m.group(1)) + "]", text)
    with open(os.path.join(HERE, name + ".effect.json"), "w", encoding="utf-8") as f:
        f.write(text + "\n")


if __name__ == "__main__":
    for name, node in HOME.items():
        write(name, node)
    for suffix, (sprite, colours) in TOUCH.items():
        tail = "_" + suffix if suffix else ""
        write("PS_swipe" + tail, swipe("PS_swipe" + tail, sprite, colours))
        if suffix:
            for k in range(1, 6):
                n = f"PS_touch_eff{tail}_{k:02d}"
                write(n, tap(n, sprite, colours, k))
