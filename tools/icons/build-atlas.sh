#!/usr/bin/env bash
# Rasterises the game's icon and widget shapes (art/icons/*.svg, drawn for this game) into one
# PNG atlas with its index, and the application's mark into PNGs from 16 to 512 px. The results
# are committed, so building and running the game needs neither tool:
#   src/Kivo.Game/content/resources/Icons/atlas.png   cells of 128 px with a 4 px clear gutter
#   src/Kivo.Game/content/resources/Icons/atlas.csv   name,x,y,width,height,border (texels)
#   art/app-icon/kivo-<size>.png                       the window and package icon
# Needs rsvg-convert (Debian: librsvg2-bin) and ImageMagick; installs them when run as root.
set -euo pipefail
cd "$(dirname "$0")/../.."

missing=()
command -v rsvg-convert >/dev/null || missing+=(librsvg2-bin)
command -v convert >/dev/null || missing+=(imagemagick)
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then apt-get install -y -qq "${missing[@]}" >/dev/null
  else echo "build-atlas: install ${missing[*]} first" >&2; exit 1; fi
fi

src=art/icons
out=src/Kivo.Game/content/resources/Icons
cell=128
gutter=4
columns=8
mkdir -p "$out" art/app-icon
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Nine-slice borders, in texels of the 128 px cell; every other cell stretches whole.
border_of() {
  case "$1" in
    panel|button|frame|corners) echo 48 ;;
    shadow) echo 56 ;;
    *) echo 0 ;;
  esac
}

names=()
for f in "$src"/*.svg; do
  name=$(basename "$f" .svg)
  [ "$name" = app-icon ] && continue
  names+=("$name")
done

echo "name,x,y,width,height,border" > "$out/atlas.csv"
rows=()
row=()
i=0
pitch=$((cell + 2 * gutter))
for name in "${names[@]}"; do
  rsvg-convert -w $cell -h $cell "$src/$name.svg" -o "$work/$name.png"
  convert "$work/$name.png" -background none -gravity center -extent ${cell}x${cell} -bordercolor none -border $gutter "$work/$name.cell.png"
  x=$(( (i % columns) * pitch + gutter ))
  y=$(( (i / columns) * pitch + gutter ))
  echo "$name,$x,$y,$cell,$cell,$(border_of "$name")" >> "$out/atlas.csv"
  row+=("$work/$name.cell.png")
  if [ ${#row[@]} -eq $columns ]; then
    convert "${row[@]}" -background none +append "$work/row${#rows[@]}.png"
    rows+=("$work/row${#rows[@]}.png")
    row=()
  fi
  i=$((i + 1))
done
if [ ${#row[@]} -gt 0 ]; then
  convert "${row[@]}" -background none +append -gravity west -extent $((columns * pitch))x$pitch "$work/row${#rows[@]}.png"
  rows+=("$work/row${#rows[@]}.png")
fi
# Plain 8-bit RGBA, no gamma or colour profile chunks: what the engine's PNG reader takes.
convert "${rows[@]}" -background none -append -define png:color-type=6 -define png:bit-depth=8 -strip "PNG32:$out/atlas.png"

for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w $size -h $size "$src/app-icon.svg" -o "$work/app.png"
  convert "$work/app.png" -define png:color-type=6 -strip "PNG32:art/app-icon/kivo-$size.png"
done
echo "atlas: ${#names[@]} cells -> $out/atlas.png; app icon -> art/app-icon/"
