#!/usr/bin/env python3
"""Draws the pack's plain pictures with ImageMagick:
- content/UI/Item/Coin.png and Ticket.png: the coin and ticket marks of the reward pop-ups and held counts;
- content/UI/Item/TextTicket.png and TextClothes.png: white marks that texts show inline and tint (a ticket, a dress);
- content/UI/Launch/Backdrop.png: the launch's backdrop behind its title;
- content/Icon/set_*.png: the shop's icons of the products that hold several items or none (a product of one item
  shows that item's own icon), a card with the product's first letters.
Run from anywhere: tools/make-pictures.py (needs ImageMagick's convert and the IPA Gothic font).
"""
import json, os, subprocess

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
CONTENT = os.path.join(ROOT, "content")
FONT = "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf"


def run(args):
    subprocess.run(["convert", *args], check=True)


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
    # inline marks: white on clear, cropped to the mark, since a text scales them to its line height and tints them
    run(["-size", "112x64", "xc:none",
         "-fill", "#ffffff", "-draw", "roundrectangle 2,4 110,60 12,12",
         "-fill", "none", "-stroke", "#ffffff", "-strokewidth", "1",
         "-fill", "#000000", "-draw", "polygon 36,14 41,25 53,26 44,34 47,46 36,40 25,46 28,34 19,26 31,25",
         "-draw", "rectangle 76,12 80,52",
         "-channel", "A", "-fx", "a*(r>0.5)", "+channel",
         "-strip", os.path.join(d, "TextTicket.png")])
    run(["-size", "64x64", "xc:none",
         "-fill", "#ffffff", "-draw", "polygon 22,4 42,4 46,10 58,18 52,28 44,24 54,60 10,60 20,24 12,28 6,18 18,10",
         "-fill", "#000000", "-draw", "polygon 26,4 38,4 32,12",
         "-channel", "A", "-fx", "a*(r>0.5)", "+channel",
         "-strip", os.path.join(d, "TextClothes.png")])


def product_icons():
    d = os.path.join(CONTENT, "Icon")
    os.makedirs(d, exist_ok=True)
    with open(os.path.join(CONTENT, "Assets", "ProductInfo.json"), encoding="utf-8") as f:
        rows = json.load(f)["Table"]
    colours = ["#f3a6b8", "#9fc8ef", "#f6c879", "#a8d8a0", "#c7aef0", "#f0b48c"]
    for i, row in enumerate(r for r in rows if r["icon"].startswith("set_")):
        c = colours[i % len(colours)]
        label = row["name"].lstrip("[").replace("]", "")[:2]
        run(["-size", "128x128", "xc:none",
             "-fill", c, "-draw", "roundrectangle 6,6 122,122 18,18",
             "-fill", "#ffffff60", "-draw", "roundrectangle 16,16 112,112 12,12",
             "-font", FONT, "-pointsize", "44", "-fill", "#4a3a44", "-gravity", "center", "-annotate", "+0+2", label,
             "-strip", os.path.join(d, row["icon"] + ".png")])


def launch():
    out = os.path.join(CONTENT, "UI", "Launch", "Backdrop.png")
    args = ["-size", "360x640", "gradient:#fff6f2-#f6d9e2"]
    # soft circles, like light through a window
    for x, y, r, c in [(60, 90, 70, "#ffffff40"), (300, 160, 110, "#ffffff30"), (90, 520, 120, "#f3c1d030"),
                       (320, 560, 60, "#ffffff50"), (200, 330, 160, "#ffffff20")]:
        args += ["-fill", c, "-draw", f"circle {x},{y} {x + r},{y}"]
    run([*args, "-strip", "+dither", "-colors", "256", out])


if __name__ == "__main__":
    for sub in (os.path.join("UI", "Item"), os.path.join("UI", "Launch")):
        os.makedirs(os.path.join(CONTENT, sub), exist_ok=True)
    items()
    launch()
    product_icons()
    print("the item marks, the launch backdrop and the product icons written")
