#!/usr/bin/env bash
# Builds the tile sets, the card face, the markers and the UI pictures under assets/ from openly
# licensed icon packages (installed from npm into a temporary folder) and the small SVGs in tools/tiles.
# Needs: node/npm, rsvg-convert (librsvg2-bin), ImageMagick.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
here="$root/tools/tiles"
atlas="$root/assets/Atlas"
packed="$root/assets/atlases"
ui="$root/assets/ui"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Versions pinned so the output is reproducible; CREDITS.md names the same versions.
packages=(@iconify-json/noto@1.2.9 @iconify-json/fluent-emoji-flat@1.2.6 @iconify-json/mdi@1.2.3)
npm install --silent --no-audit --no-fund --prefix "$work" "${packages[@]}" >/dev/null
node "$here/extract-icons.mjs" "$work/node_modules" "$here/icons.json" "$work/svg"

# PNGs without time stamps, so a rerun writes byte-identical files.
render() { # svg, size, padded canvas size, output
  rsvg-convert -w "$2" -h "$2" "$1" -o "$work/r.png"
  convert "$work/r.png" -background none -gravity center -extent "$3x$3" -strip \
    -define png:exclude-chunks=date,time "PNG32:$4"
}

# The packed textures live outside Atlas/ so that loading every picture of a set folder never finds them.
rm -rf "$packed"
mkdir -p "$packed"
for set in CardSprites CardSprites2; do
  rm -rf "${atlas:?}/$set"
  mkdir -p "$atlas/$set"
  # The picture fills 108 of 128 pixels so it sits inside the card face's border when both share a rect.
  for svg in "$work/svg/$set"/*.svg; do
    render "$svg" 108 128 "$atlas/$set/$(basename "$svg" .svg).png"
  done
  # One texture per set: 6 columns of 128 x 128 cells in file order, with the rectangles in JSON.
  files=("$atlas/$set"/*.png)
  montage "${files[@]}" -tile 6x -geometry 128x128+0+0 -background none -strip \
    -define png:exclude-chunks=date,time "PNG32:$packed/$set.png"
  {
    printf '{\n  "image": "%s.png",\n  "cell": 128,\n  "sprites": [\n' "$set"
    for i in "${!files[@]}"; do
      name="$(basename "${files[$i]}" .png)"
      sep=","; [ "$i" -eq $((${#files[@]} - 1)) ] && sep=""
      printf '    { "name": "%s", "x": %d, "y": %d, "w": 128, "h": 128 }%s\n' \
        "$name" $(( (i % 6) * 128 )) $(( (i / 6) * 128 )) "$sep"
    done
    printf '  ]\n}\n'
  } > "$packed/$set.json"
done

render "$here/card.svg" 128 128 "$atlas/card.png"
render "$here/marker.svg" 128 128 "$atlas/marker.png"
render "$here/cursor.svg" 128 128 "$atlas/cursor.png"

rm -rf "$ui"
mkdir -p "$ui"
for svg in "$work/svg/ui"/*.svg; do
  render "$svg" 80 96 "$ui/$(basename "$svg" .svg).png"
done
rsvg-convert -w 256 -h 96 "$here/button.svg" -o "$ui/button.png"
rsvg-convert -w 256 -h 256 "$here/panel.svg" -o "$ui/panel.png"
rsvg-convert -w 128 -h 128 "$here/round-button.svg" -o "$ui/round-button.png"
# Hover highlights: each face's shape in white at 30 %, drawn over the face while the pointer is on it.
for face in button round-button; do
  convert "$ui/$face.png" -fill white -colorize 100 -channel A -evaluate multiply 0.3 +channel -strip \
    -define png:exclude-chunks=date,time "PNG32:$ui/$face-hover.png"
done

# Contact sheet for a look by eye: every picture of both sets on the card face, icons on a button.
mkdir -p "$root/docs" "$work/sheet"
for set in CardSprites CardSprites2; do
  for f in "$atlas/$set"/*.png; do
    convert "$atlas/card.png" "$f" -compose over -composite "$work/sheet/$set-$(basename "$f")"
  done
done
for f in "$ui"/*.png; do
  case "$(basename "$f")" in button.png|panel.png|round-button.png|*-hover.png) continue ;; esac
  convert "$ui/round-button.png" \( "$f" -resize 80x80 \) -gravity center -compose over -composite \
    "$work/sheet/zz-ui-$(basename "$f")"
done
montage "$work/sheet"/*.png -tile 9x -geometry 96x96+6+6 -background '#3b6e8f' -strip \
  -define png:exclude-chunks=date,time "PNG32:$root/docs/tiles-preview.png"
echo "tiles: $(ls "$atlas/CardSprites" | wc -l) + $(ls "$atlas/CardSprites2" | wc -l) pictures, $(ls "$ui" | wc -l) UI pictures"
