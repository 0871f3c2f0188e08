#!/usr/bin/env bash
# Draws the memo rows' two pictures with ImageMagick, in greys that the skin's window colour tints:
# content/UI/Memo/EndDate.png, a calendar page the days left are written on, and NoEndDate.png, the page with
# an endless loop for a memo without end date. 224 x 208 (twice the 112 x 104 units a row gives them).
set -euo pipefail
cd "$(dirname "$0")/../content"
mkdir -p UI/Memo
page=(-size 224x208 xc:none -fill white -stroke '#B8B8B8' -strokewidth 4 -draw "roundrectangle 4,14 219,203 22,22"
      -fill '#9A9A9A' -stroke none -draw "roundrectangle 4,14 219,52 22,22" -draw "rectangle 4,34 219,52"
      -fill '#7A7A7A' -draw "roundrectangle 56,2 72,34 8,8" -draw "roundrectangle 152,2 168,34 8,8")
convert "${page[@]}" UI/Memo/EndDate.png
convert "${page[@]}" -fill none -stroke '#8C8C8C' -strokewidth 12 \
  -draw "ellipse 84,130 30,26 0,360" -draw "ellipse 140,130 30,26 0,360" UI/Memo/NoEndDate.png
echo "content/UI/Memo: EndDate.png NoEndDate.png"
