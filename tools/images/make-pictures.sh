#!/usr/bin/env bash
# Draws the game's own pictures: those named by the image table (assets/Sources/Config/ImageConfig.json),
# the six die faces and the logo, and the screens' button faces, as small PNG files below
# assets/Sources/Image/UI.
# Needs ImageMagick (apt-get install imagemagick). The output is committed; run this only to change it.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=assets/Sources/Image/UI
font=src/Engine.Raylib/Fonts/WenQuanYiMicroHei-Subset.ttf
mkdir -p "$out"

# Pip centres on a 128-pixel face: left/centre/right columns and top/middle/bottom rows.
l=36; c=64; r=92
pips_for() {
    case "$1" in
        1) echo "$c,$c" ;;
        2) echo "$l,$l $r,$r" ;;
        3) echo "$l,$l $c,$c $r,$r" ;;
        4) echo "$l,$l $r,$l $l,$r $r,$r" ;;
        5) echo "$l,$l $r,$l $c,$c $l,$r $r,$r" ;;
        6) echo "$l,$l $r,$l $l,$c $r,$c $l,$r $r,$r" ;;
    esac
}

for face in 1 2 3 4 5 6; do
    draw="roundrectangle 4,4 123,123 22,22"
    pips=""
    for p in $(pips_for "$face"); do
        x=${p%,*}; y=${p#*,}
        pips="$pips circle $x,$y $((x + 11)),$y"
    done
    convert -size 128x128 xc:none \
        -fill '#F7F3EA' -stroke '#3A2E25' -strokewidth 4 -draw "$draw" \
        -stroke none -fill '#2B211B' -draw "$pips" \
        -depth 8 -define png:color-type=6 "$out/Dice$face.png"
done

convert -size 512x160 xc:none -font "$font" -pointsize 120 -fill '#FFFFFF' \
    -stroke '#2B5F8A' -strokewidth 3 -gravity center -annotate +0+0 'Tarvo' \
    -depth 8 -define png:color-type=6 "$out/Logo.png"
# A blank face for the in-game screen's rolled numbers, drawn like the dice.
convert -size 128x128 xc:none \
    -fill '#F7F3EA' -stroke '#3A2E25' -strokewidth 4 -draw "roundrectangle 4,4 123,123 22,22" \
    -depth 8 -define png:color-type=6 "$out/DiceBlank.png"

# Button faces: white rounded rectangles with a soft lower rim, tinted by each button's colour, drawn at
# the size the screens show them so the corners stay round.
button() {
    local name=$1 w=$2 h=$3 r=$4
    convert -size "${w}x${h}" xc:none \
        -fill '#C8C8C8' -draw "roundrectangle 0,6 $((w - 1)),$((h - 1)) $r,$r" \
        -fill '#FFFFFF' -draw "roundrectangle 0,0 $((w - 1)),$((h - 9)) $r,$r" \
        -depth 8 -define png:color-type=6 "$out/$name.png"
}
button ButtonWide 520 160 48
button ButtonSmall 300 104 32
# The in-game screen's stick: a translucent ring with a soft inner disc, and the knob that the finger
# drags, both white so the scene tints them.
convert -size 360x360 xc:none \
    -fill '#FFFFFF40' -stroke '#FFFFFFC0' -strokewidth 10 -draw "circle 180,180 180,8" \
    -depth 8 -define png:color-type=6 "$out/StickRing.png"
convert -size 160x160 xc:none \
    -fill '#C8C8C8' -draw "circle 80,84 80,4" \
    -fill '#FFFFFF' -draw "circle 80,78 80,6" \
    -depth 8 -define png:color-type=6 "$out/StickKnob.png"
# The small cubes' faces: white (the side's colour tints it) inside a dark edge, so a cube stands out
# from the pan's wood and from its neighbours for every eye.
convert -size 64x64 xc:'#202020' -fill '#FFFFFF' -draw "rectangle 9,9 54,54" \
    -depth 8 -define png:color-type=2 "$out/CubeEdge.png"
echo "pictures written to $out"
