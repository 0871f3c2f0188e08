#!/usr/bin/env python3
"""Draws the pack's plain pictures with ImageMagick:
- content/Tutorial/<image>.png: one picture for every tip page the tip table names (its tip's title, the page
  number and a motif in the colour of the tip's family);
- content/UI/Item/Coin.png and Ticket.png: the coin and ticket marks of the reward pop-ups and held counts;
- content/UI/Launch/Backdrop.png: the launch's backdrop behind its title.
Run from anywhere: tools/make-pictures.py (needs ImageMagick's convert and the IPA Gothic font).
"""
import colorsys, hashlib, json, os, subprocess

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "content")
FONT = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf"
W, H = 480, 300


def run(args):
    subprocess.run(["convert", *args], check=True)


def hexcolor(h, s, v):
    r, g, b = colorsys.hsv_to_rgb(h, s, v)
    return "#%02x%02x%02x" % (round(r * 255), round(g * 255), round(b * 255))


def family_hue(name):
    # the tips of one feature share a colour: the name before the page number
    family = name.rsplit("_", 1)[0]
    return int(hashlib.sha1(family.encode()).hexdigest()[:4], 16) / 0xFFFF


def tip(name, title, page, pages):
    h = family_hue(name)
    light, mid, deep = hexcolor(h, 0.12, 1.0), hexcolor(h, 0.35, 0.95), hexcolor(h, 0.75, 0.45)
    out = os.path.join(CONTENT, "Tutorial", name + ".png")
    dots = []
    for i in range(pages):
        x = W // 2 + (i - (pages - 1) / 2) * 22
        fill = deep if i == page else mid
        dots += ["-fill", fill, "-draw", f"circle {x:.0f},272 {x + 6:.0f},272"]
    run(["-size", f"{W}x{H}", f"xc:{light}",
         "-fill", "white", "-draw", "roundrectangle 24,20 456,250 22,22",
         "-fill", mid, "-draw", "circle 96,135 96,75",
         "-fill", "white", "-draw", "circle 96,135 96,100",
         "-fill", deep, "-draw", "circle 96,135 96,120",
         "-fill", mid, "-draw", "roundrectangle 180,150 420,166 8,8",
         "-fill", mid, "-draw", "roundrectangle 180,182 370,198 8,8",
         "-font", FONT, "-pointsize", "34", "-fill", deep, "-gravity", "NorthWest",
         "-annotate", "+180+72", title[:8],
         "-pointsize", "20", "-annotate", "+180+118", f"{page + 1} / {pages}",
         "-gravity", "NorthWest", *dots, "-strip", "+dither", "-colors", "32", "-define", "png:compression-level=9", f"PNG8:{out}"])


def tips():
    table = json.load(open(os.path.join(CONTENT, "Assets", "TutorialInfo.json"), encoding="utf-8"))
    owner = {}
    for ex in table["Ex"]:
        for i, p in enumerate(ex["pages"]):
            owner.setdefault(p, (ex["title"], i, len(ex["pages"])))
    names = sorted({p["image"] for p in table["TipPages"] if p["image"]})
    for name in names:
        title, page, pages = owner.get(name, ("", 0, 1))
        tip(name, title or name.rsplit("_", 1)[0], page, max(pages, 1))
    return len(names)


def items():
    d = os.path.join(CONTENT, "UI", "Item")
    run(["-size", "96x96", "xc:none",
         "-fill", "#b8860b", "-draw", "circle 48,48 48,4",
         "-fill", "#f5c542", "-draw", "circle 48,48 48,10",
         "-fill", "#ffe28a", "-draw", "circle 48,48 48,24",
         "-font", FONT, "-pointsize", "40", "-fill", "#9a6b00", "-gravity", "center", "-annotate", "+0+2", "C",
         "-strip", os.path.join(d, "Coin.png")])
    run(["-size", "96x96", "xc:none",
         "-fill", "#2f6fb5", "-draw", "roundrectangle 4,22 92,74 10,10",
         "-fill", "#7fb8f0", "-draw", "roundrectangle 10,28 86,68 7,7",
         "-stroke", "#2f6fb5", "-strokewidth", "3", "-draw", "line 64,30 64,66",
         "-stroke", "none", "-fill", "#ffffff", "-draw", "polygon 32,36 36,44 45,45 38,51 40,60 32,55 24,60 26,51 19,45 28,44",
         "-strip", os.path.join(d, "Ticket.png")])


def launch():
    out = os.path.join(CONTENT, "UI", "Launch", "Backdrop.png")
    args = ["-size", "360x640", "gradient:#fff6f2-#f6d9e2"]
    # soft circles, like light through a window
    for x, y, r, c in [(60, 90, 70, "#ffffff40"), (300, 160, 110, "#ffffff30"), (90, 520, 120, "#f3c1d030"),
                       (320, 560, 60, "#ffffff50"), (200, 330, 160, "#ffffff20")]:
        args += ["-fill", c, "-draw", f"circle {x},{y} {x + r},{y}"]
    run([*args, "-strip", "+dither", "-colors", "256", out])


if __name__ == "__main__":
    for sub in ("Tutorial", os.path.join("UI", "Item"), os.path.join("UI", "Launch")):
        os.makedirs(os.path.join(CONTENT, sub), exist_ok=True)
    n = tips()
    items()
    launch()
    print(f"{n} tip pictures, the item marks and the launch backdrop written")
