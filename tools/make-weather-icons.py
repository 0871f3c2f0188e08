#!/usr/bin/env python3
"""Draws the weather pictures of the sample pack with ImageMagick: content/UI/Weather/<state>.png for every
forecast state of the weather table (WeatherInfo.Type.StateType 0 to 70) and Error.png for a state without one.
A state's name says what it shows: its first weather large; a second one after And, Or or Place small at the
lower right; after Later the two share the picture, the first at the upper left, the second at the lower right.
    python3 tools/make-weather-icons.py
"""
import os, re, subprocess, tempfile

STATES = """Sunny SunnyAndCloudy SunnyAndFog SunnyAndLightRain SunnyAndLightRainOrSnowy SunnyAndRainy SunnyAndRainyOrSnowy
SunnyAndSnowy SunnyAndSnowyOrRainy SunnyAndThunderstorm SunnyLaterCloudy SunnyLaterLightRain SunnyLaterRainy
SunnyLaterRainyOrSnowy SunnyLaterSnowy SunnyLaterSnowyOrRainy SunnyLaterThunderstorm SunnyPlaceSnowy
SunnyPlaceThunderstorm Cloudy Fog CloudyAndSunny CloudyAndLightRain CloudyAndLightRainOrSnowy CloudyAndRainy
CloudyAndRainyOrSnowy CloudyAndSnowy CloudyAndSnowyOrRainy CloudyAndSnowyThunderstorm CloudyAndThunderstorm
CloudyLaterSunny CloudyLaterLightRain CloudyLaterRainy CloudyLaterRainyOrSnowy CloudyLaterSnowy CloudyLaterSnowyOrRainy
CloudyLaterThunderstorm CloudyPlaceFog Rainy RainyAndSleet RainyOrSnowy RainyAndSunny RainyAndCloudy RainyAndSnowy
HeavyRainy StrongerRainy Storm RainyLaterSunny RainyOrSnowyLaterSunny RainyLaterCloudy MorningRainyLaterCloudy
RainyOrSnowyLaterCloudy RainyLaterSnowy Snowy SnowyOrRainy RainyAndThunderstorm SnowyLaterSunny SnowyOrRainyLaterSunny
SnowyLaterCloudy SnowyOrRainyLaterCloudy SnowyAndSunny SnowyAndCloudy SnowyAndRainy SnowyAndSleet HeavySnowy
StrongerSnowy StrongerSnowyTime SnowyStorm SnowyAndLightRain SnowyLaterRainy SnowyAndThunderstorm""".split()

GLYPHS = {"Sunny": "sun", "Cloudy": "cloud", "Fog": "fog", "Rainy": "rain", "Rain": "rain", "Snowy": "snow",
          "Thunderstorm": "thunder", "Storm": "storm", "Sleet": "sleet"}

SUN, CLOUD, CLOUD_DARK, RAIN, SNOW, BOLT = "#F08C00", "#8A94A6", "#6E7889", "#2F6FD0", "#3C9BD6", "#E8B400"

def cloud(dy=0, color=CLOUD):
    return ["-fill", color, "-stroke", "none",
            "-draw", f"circle 44,{76 + dy} 44,{54 + dy}", "-draw", f"circle 72,{62 + dy} 72,{32 + dy}",
            "-draw", f"circle 96,{80 + dy} 96,{60 + dy}", "-draw", f"roundrectangle 22,{72 + dy} 116,{100 + dy} 14,14"]

def drops(color=RAIN, count=3):
    out = ["-stroke", color, "-strokewidth", "7", "-fill", "none"]
    for i in range(count):
        x = 40 + i * 24
        out += ["-draw", f"line {x},{96} {x - 8},{116}"]
    return out

def flakes(color=SNOW, xs=(40, 64, 88)):
    out = ["-stroke", color, "-strokewidth", "4", "-fill", "none"]
    for x in xs:
        y = 108
        out += ["-draw", f"line {x - 8},{y} {x + 8},{y}", "-draw", f"line {x - 4},{y - 7} {x + 4},{y + 7}",
                "-draw", f"line {x - 4},{y + 7} {x + 4},{y - 7}"]
    return out

def base(kind):
    if kind == "sun":
        rays = []
        for dx, dy in [(0, 1), (1, 0), (0, -1), (-1, 0), (0.71, 0.71), (0.71, -0.71), (-0.71, 0.71), (-0.71, -0.71)]:
            rays += ["-draw", f"line {64 + dx * 38:.0f},{64 + dy * 38:.0f} {64 + dx * 54:.0f},{64 + dy * 54:.0f}"]
        return ["-stroke", SUN, "-strokewidth", "8", "-fill", "none"] + rays + ["-stroke", "none", "-fill", SUN, "-draw", "circle 64,64 64,36"]
    if kind == "cloud":
        return cloud()
    if kind == "fog":
        out = ["-stroke", CLOUD, "-strokewidth", "9", "-fill", "none"]
        for i, (x0, x1) in enumerate([(24, 104), (14, 94), (30, 114), (20, 88)]):
            y = 34 + i * 20
            out += ["-draw", f"line {x0},{y} {x1},{y}"]
        return out
    if kind == "rain":
        return cloud(-16) + drops()
    if kind == "snow":
        return cloud(-16) + flakes()
    if kind == "sleet":
        return cloud(-16) + drops(count=2) + flakes(xs=(88,))
    if kind == "thunder":
        return cloud(-16, CLOUD_DARK) + ["-stroke", "#8A6A00", "-strokewidth", "2", "-fill", BOLT,
                                          "-draw", "polygon 66,70 48,104 62,104 54,126 84,88 68,88 78,70"]
    if kind == "storm":
        return cloud(-16, CLOUD_DARK) + drops() + ["-stroke", CLOUD_DARK, "-strokewidth", "5", "-fill", "none",
                                                   "-draw", "line 96,96 122,90", "-draw", "line 100,110 124,104"]
    raise ValueError(kind)

def parts(name):
    out, connector = [], None
    for token in re.findall(r"[A-Z][a-z]*", name):
        if token in GLYPHS:
            out.append((connector or "and", GLYPHS[token]))
            connector = None
        elif token in ("And", "Or", "Place"):
            connector = connector or "and"
        elif token == "Later":
            connector = "later"
    return out

def run(args):
    subprocess.run(["convert"] + args, check=True)

def main():
    out_dir = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "UI", "Weather")
    os.makedirs(out_dir, exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        bases = {}
        for kind in sorted(set(GLYPHS.values())):
            bases[kind] = os.path.join(tmp, kind + ".png")
            run(["-size", "128x128", "xc:none"] + base(kind) + ["-strip", "PNG32:" + bases[kind]])
        for name in STATES:
            p = parts(name)
            target = "PNG32:" + os.path.join(out_dir, name + ".png")
            main_kind = p[0][1]
            if len(p) == 1 or p[1][1] == main_kind:
                run([bases[main_kind], "-strip", target])
            elif p[1][0] == "later":
                run(["-size", "128x128", "xc:none", "(", bases[main_kind], "-resize", "84x84", ")", "-geometry", "+0+0", "-composite",
                     "(", bases[p[1][1]], "-resize", "84x84", ")", "-geometry", "+44+44", "-composite", "-strip", target])
            else:
                run(["-size", "128x128", "xc:none", "(", bases[main_kind], "-resize", "108x108", ")", "-geometry", "+0+0", "-composite",
                     "(", bases[p[1][1]], "-resize", "64x64", ")", "-geometry", "+64+64", "-composite", "-strip", target])
        run(["-size", "128x128", "xc:none", "-stroke", "#9AA0A8", "-strokewidth", "8", "-fill", "none",
             "-draw", "circle 64,64 64,22", "-stroke", "none", "-fill", "#9AA0A8", "-draw", "roundrectangle 40,58 88,70 5,5",
             "-strip", "PNG32:" + os.path.join(out_dir, "Error.png")])
    print(f"{out_dir}: {len(STATES) + 1} pictures")

if __name__ == "__main__":
    main()
