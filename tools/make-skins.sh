#!/usr/bin/env bash
# Draws the sample skins' pictures with ImageMagick and writes their skin files: content/UI/Skin (the
# default) and content/UI/Skin/standard, sakura, yozora and mint (the rows of Assets/SkinInfo).
set -euo pipefail
cd "$(dirname "$0")/../content/UI"

IMAGES=(Background_base Background_Deco_line Button_yes_L Button_yes_M Button_yes_S Button_no_L Button_no_M Button_no_S
  Button_uioff Button_choice Deco_side Deco_side_90 Header_base Menu_base deactive_S badge_New Exp_Badge_up Exp_Badge_cool
  Menu_Deco_movie Exp_base Exp_cool Menu_knob Dialog_base Dialog_Deco List_base Tab_base Tab_base_turn deactive_M Button_New_M Voice_choice)
COLORS=(Yes_main Yes_sub No_main No_sub Deactive_main Deactive_sub Background_base New_main New_sub Warn_main Warn_sub Text_main
  Text_Time Text_bar Color_bar Color_deco Menu_base choice Window_main Window_sab Text_choice TimeScroll)

size_of() {
  case "$1" in
    Background_base|Menu_base) echo 360x640 ;;
    Background_Deco_line) echo 720x16 ;;
    Header_base) echo 720x64 ;;
    Dialog_base) echo 620x400 ;;
    *_L) echo 300x96 ;;
    *_M) echo 220x88 ;;
    *_S) echo 140x64 ;;
    Deco_side) echo 24x256 ;;
    Deco_side_90) echo 256x24 ;;
    List_base|Tab_base|Tab_base_turn|Button_choice|Voice_choice|Button_uioff) echo 320x88 ;;
    *) echo 96x96 ;;
  esac
}

# skin folder, picture folder, two gradient colours (yes/accent), two (no/muted), deco colour, pattern
draw_skin() {
  local out=$1 a1=$2 a2=$3 n1=$4 n2=$5 deco=$6 pattern=$7
  mkdir -p "$out"
  for key in "${IMAGES[@]}"; do
    local size; size=$(size_of "$key")
    local w=${size%x*} h=${size#*x}
    local c1=$a1 c2=$a2
    case "$key" in Button_no_*|deactive_*|Exp_cool|Exp_Badge_cool|Button_uioff|Tab_base_turn) c1=$n1; c2=$n2 ;; esac
    local args=(-size "$size" "gradient:$c1-$c2")
    case "$pattern" in
      stripes) args+=(-fill "$deco" -draw "line 0,$((h - 4)) $w,$((h - 4))" -draw "line 0,3 $w,3") ;;
      stars) args+=(-fill "$deco" -draw "circle $((w / 5)),$((h / 3)) $((w / 5 + 2)),$((h / 3))"
                    -draw "circle $((w * 3 / 4)),$((h / 2)) $((w * 3 / 4 + 3)),$((h / 2))"
                    -draw "circle $((w / 2)),$((h * 4 / 5)) $((w / 2 + 1)),$((h * 4 / 5))") ;;
      frame) args+=(-fill none -stroke "$deco" -strokewidth 3 -draw "rectangle 2,2 $((w - 3)),$((h - 3))") ;;
    esac
    convert "${args[@]}" -strip "PNG32:$out/$key.png"
  done
}

# skin file: the pictures' asset paths and the colours as #RRGGBBAA, in tag order
write_skin() {
  local file=$1 pictures=$2; shift 2
  {
    echo "{"
    printf ' "imageKeys": ['; printf '"%s", ' "${IMAGES[@]:0:${#IMAGES[@]}-1}"; printf '"%s"],\n' "${IMAGES[-1]}"
    printf ' "imageValues": ['
    local first=1
    for key in "${IMAGES[@]}"; do
      [ $first = 1 ] || printf ', '; first=0
      printf '"UI/%s/%s"' "$pictures" "$key"
    done
    printf '],\n'
    printf ' "colorKeys": ['; printf '"%s", ' "${COLORS[@]:0:${#COLORS[@]}-1}"; printf '"%s"],\n' "${COLORS[-1]}"
    printf ' "colorValues": ['
    first=1
    for c in "$@"; do
      [ $first = 1 ] || printf ', '; first=0
      printf '"%s"' "$c"
    done
    printf ']\n}\n'
  } > "$file"
}

# the default: quiet grey-blue with a frame
draw_skin SkinPictures/default "#8FA3B8" "#6E849C" "#B9C0C8" "#9AA2AC" "#FFFFFF" frame
write_skin Skin.skin.json SkinPictures/default \
  "#7A93ADFF" "#5C7691FF" "#A9B1BBFF" "#8A939EFF" "#C4C8CCFF" "#A4A9AEFF" "#EEF1F4FF" "#E0A04AFF" "#C9853AFF" "#D9534FFF" "#B94440FF" "#2F3A45FF" \
  "#2F3A45FF" "#FFFFFFFF" "#7A93ADFF" "#5C7691FF" "#DCE3EAFF" "#7A93ADFF" "#FAFBFCFF" "#E3E8EDFF" "#FFFFFFFF" "#7A93ADFF"

# standard (20000): the soft pink the app starts in, striped
mkdir -p Skin
draw_skin SkinPictures/standard "#F4A6B8" "#E58299" "#D9C7CC" "#BFAAB0" "#FFFFFF" stripes
write_skin Skin/standard.skin.json SkinPictures/standard \
  "#EE8DA1FF" "#D96F86FF" "#BFA9AFFF" "#A58E95FF" "#D6CDD0FF" "#B8ADB1FF" "#FFF5EEFF" "#F2B544FF" "#DB9A2FFF" "#E0525EFF" "#C23C48FF" "#4A3038FF" \
  "#4A3038FF" "#FFFFFFFF" "#F5B8C4FF" "#E58299FF" "#FCE4EAFF" "#EE8DA1FF" "#FFFAF7FF" "#FBE9EEFF" "#FFFFFFFF" "#EE8DA1FF"

# yozora (20020): night blue with stars
draw_skin SkinPictures/yozora "#2B3A78" "#1A2350" "#4A4F6A" "#34384D" "#FFF3B0" stars
write_skin Skin/yozora.skin.json SkinPictures/yozora \
  "#3D55A8FF" "#2A3C80FF" "#5A5F7AFF" "#44485EFF" "#5C6078FF" "#44485AFF" "#121A3AFF" "#F2D36BFF" "#D9B64AFF" "#E06A6AFF" "#C04F4FFF" "#E8ECFFFF" \
  "#FFF3B0FF" "#FFF3B0FF" "#1E2A5CFF" "#3D55A8FF" "#1A2350FF" "#3D55A8FF" "#222C5CFF" "#2C376BFF" "#FFFFFFFF" "#3D55A8FF"
# sakura (20010) and mint (20030), the other rows of the skin table
draw_skin SkinPictures/sakura "#FBD3DC" "#F3B4C3" "#E6D9DC" "#D2C2C6" "#FFFFFF" frame
write_skin Skin/sakura.skin.json SkinPictures/sakura \
  "#F3A9BAFF" "#E48CA0FF" "#CDBFC3FF" "#B3A4A9FF" "#DDD3D6FF" "#C3B8BBFF" "#FFF8FAFF" "#F0B95AFF" "#D99F3EFF" "#E0606BFF" "#C44B56FF" "#5A3A44FF" \
  "#5A3A44FF" "#FFFFFFFF" "#F8C9D4FF" "#F3A9BAFF" "#FDEEF2FF" "#F3A9BAFF" "#FFFCFDFF" "#FCEFF3FF" "#FFFFFFFF" "#F3A9BAFF"
draw_skin SkinPictures/mint "#9ADCC8" "#6CC3A8" "#C4D6D0" "#A8BDB6" "#FFFFFF" stripes
write_skin Skin/mint.skin.json SkinPictures/mint \
  "#5FC2A3FF" "#43A688FF" "#A9BDB6FF" "#8FA39CFF" "#C9D3CFFF" "#AEB9B5FF" "#F1FBF7FF" "#F2C14EFF" "#D9A535FF" "#DE5B5BFF" "#C04545FF" "#27473DFF" \
  "#27473DFF" "#FFFFFFFF" "#8FD6BFFF" "#5FC2A3FF" "#E2F5EEFF" "#5FC2A3FF" "#FAFEFCFF" "#E6F6F0FF" "#FFFFFFFF" "#5FC2A3FF"
echo "skins written"
