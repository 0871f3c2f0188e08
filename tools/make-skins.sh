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

# The pictures a text is drawn on take the colours of their role, so the skin's text colours read on them:
# the yes buttons (Yes_sub on them), the no buttons (No_sub), the unavailable ones (Deactive_sub), the talk's
# choices (Text_choice); the header's picture is a light grey the code tints with Color_bar (Text_bar on it);
# the surfaces (background, menu, dialog, list, tab) take the skin's surface colours (Text_main on them).
# Surfaces and decorations carry the skin's pattern.
# skin folder, then colour pairs: accent, yes, no, unavailable, choice, surface; deco colour, pattern
draw_skin() {
  local out=$1 a1=$2 a2=$3 y1=$4 y2=$5 n1=$6 n2=$7 d1=$8 d2=$9 c1=${10} c2=${11} s1=${12} s2=${13} deco=${14} pattern=${15}
  mkdir -p "$out"
  for key in "${IMAGES[@]}"; do
    local size; size=$(size_of "$key")
    local w=${size%x*} h=${size#*x}
    local g1=$a1 g2=$a2 role=plain
    case "$key" in
      Button_yes_*|Exp_Badge_up|Exp_base|Button_New_M) g1=$y1; g2=$y2; role=button ;;
      Button_no_*|Button_uioff|Tab_base_turn) g1=$n1; g2=$n2; role=button ;;
      deactive_*|Exp_cool|Exp_Badge_cool) g1=$d1; g2=$d2; role=button ;;
      Button_choice|Voice_choice) g1=$c1; g2=$c2; role=button ;;
      Header_base) g1="#FFFFFF"; g2="#EBEBEB"; role=header ;;
      Background_base|Menu_base|Dialog_base|List_base|Tab_base) g1=$s1; g2=$s2 ;;
    esac
    local args=(-size "$size" "gradient:$g1-$g2")
    case "$role" in
      button) args+=(-fill none -stroke "$g2" -strokewidth 2 -draw "rectangle 1,1 $((w - 2)),$((h - 2))") ;;
      header) args+=(-fill "#DCDCDC" -draw "line 0,$((h - 4)) $w,$((h - 4))") ;;
      *)
        case "$pattern" in
          stripes) args+=(-fill "$deco" -draw "line 0,$((h - 4)) $w,$((h - 4))" -draw "line 0,3 $w,3") ;;
          stars) args+=(-fill "$deco" -draw "circle $((w / 5)),$((h / 3)) $((w / 5 + 2)),$((h / 3))"
                        -draw "circle $((w * 3 / 4)),$((h / 2)) $((w * 3 / 4 + 3)),$((h / 2))"
                        -draw "circle $((w / 2)),$((h * 4 / 5)) $((w / 2 + 1)),$((h * 4 / 5))") ;;
          frame) args+=(-fill none -stroke "$deco" -strokewidth 3 -draw "rectangle 2,2 $((w - 3)),$((h - 3))") ;;
        esac ;;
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

# Colours in tag order. Each text colour reads at 4.5:1 or more on what it is drawn on (tests/Kuon.Tests/Frame/Skins):
# Text_main, Text_Time, Yes_main, No_main, No_sub, Deactive_main and Warn_main on the skin's surfaces
# (Background_base, Window_main, Window_sab, Menu_base); each *_sub on its *_main; Text_bar on Color_bar;
# Text_choice on choice.

# the default: quiet grey-blue with a frame
draw_skin SkinPictures/default "#8FA3B8" "#6E849C" "#4A6B8E" "#3B5A7A" "#E9EDF1" "#CDD5DD" "#6A7178" "#646B73" "#4E6F94" "#3D5C7E" "#F4F6F8" "#E3E8ED" "#FFFFFF" frame
write_skin Skin.skin.json SkinPictures/default \
  "#3F5F80FF" "#FFFFFFFF" "#44576BFF" "#2F3A45FF" "#5C6268FF" "#FFFFFFFF" "#EEF1F4FF" "#E0A04AFF" "#2F3A45FF" "#A0221FFF" "#FFFFFFFF" "#2F3A45FF" \
  "#2F3A45FF" "#FFFFFFFF" "#4E6A88FF" "#7A93ADFF" "#DCE3EAFF" "#46668AFF" "#FAFBFCFF" "#E3E8EDFF" "#FFFFFFFF" "#3F5F80FF"

# standard (20000): the soft pink the app starts in, striped, with deep rose for what is pressed and read
mkdir -p Skin
draw_skin SkinPictures/standard "#F4A6B8" "#E58299" "#BE4470" "#A3325A" "#FCE8EE" "#F2CCD7" "#7A6E73" "#6A5F64" "#B04A78" "#963A64" "#FFF5EE" "#FCE4EA" "#FFFFFF" stripes
write_skin Skin/standard.skin.json SkinPictures/standard \
  "#B23A62FF" "#FFFFFFFF" "#8A3F57FF" "#5A3440FF" "#6F6469FF" "#FFFFFFFF" "#FFF5EEFF" "#F2B544FF" "#4A3038FF" "#B0262FFF" "#FFFFFFFF" "#4A3038FF" \
  "#5B2A3AFF" "#FFFFFFFF" "#B8456AFF" "#E58299FF" "#FCE4EAFF" "#A8406EFF" "#FFFAF7FF" "#FBE9EEFF" "#FFFFFFFF" "#B23A62FF"

# yozora (20020): night blue with stars; light periwinkle for what is pressed, read in the dark
draw_skin SkinPictures/yozora "#2B3A78" "#1A2350" "#B4C4FF" "#93A8F2" "#34406E" "#283360" "#A3A8BC" "#8F95AB" "#4A63B8" "#3A52A0" "#1E2A5C" "#121A3A" "#FFF3B0" stars
write_skin Skin/yozora.skin.json SkinPictures/yozora \
  "#9DB2FFFF" "#121A3AFF" "#B8C2E8FF" "#E8ECFFFF" "#A8ADC2FF" "#1A1E30FF" "#121A3AFF" "#F2D36BFF" "#1A2350FF" "#FFA8A8FF" "#1A1020FF" "#E8ECFFFF" \
  "#FFF3B0FF" "#FFF3B0FF" "#1E2A5CFF" "#3D55A8FF" "#1A2350FF" "#4A63B8FF" "#222C5CFF" "#2C376BFF" "#FFFFFFFF" "#9DB2FFFF"
# sakura (20010) and mint (20030), the other rows of the skin table
draw_skin SkinPictures/sakura "#FBD3DC" "#F3B4C3" "#BA4874" "#A83E66" "#FDF0F3" "#F5D6DE" "#776D71" "#6E6569" "#B24C76" "#A04068" "#FFF8FA" "#FDEEF2" "#FFFFFF" frame
write_skin Skin/sakura.skin.json SkinPictures/sakura \
  "#B0446AFF" "#FFFFFFFF" "#8C4A60FF" "#5A3A44FF" "#736A6DFF" "#FFFFFFFF" "#FFF8FAFF" "#F0B95AFF" "#5A3A44FF" "#A02232FF" "#FFFFFFFF" "#5A3A44FF" \
  "#6A3346FF" "#FFFFFFFF" "#B34C70FF" "#F3A9BAFF" "#FDEEF2FF" "#B04A72FF" "#FFFCFDFF" "#FCEFF3FF" "#FFFFFFFF" "#B0446AFF"
draw_skin SkinPictures/mint "#9ADCC8" "#6CC3A8" "#24836A" "#1B6F58" "#EAF7F2" "#CDEBDF" "#66756F" "#57655F" "#237E62" "#1E6F56" "#F1FBF7" "#E2F5EE" "#FFFFFF" stripes
write_skin Skin/mint.skin.json SkinPictures/mint \
  "#1F7A5EFF" "#FFFFFFFF" "#2C6353FF" "#27473DFF" "#5F6E69FF" "#FFFFFFFF" "#F1FBF7FF" "#F2C14EFF" "#27473DFF" "#A8302EFF" "#FFFFFFFF" "#27473DFF" \
  "#1F4A3CFF" "#FFFFFFFF" "#23805FFF" "#5FC2A3FF" "#E2F5EEFF" "#237A5FFF" "#FAFEFCFF" "#E6F6F0FF" "#FFFFFFFF" "#1F7A5EFF"
echo "skins written"
