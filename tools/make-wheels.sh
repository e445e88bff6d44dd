#!/usr/bin/env bash
# Draws the two lucky wheels of the "Online" screen and the pointer over the prize wheel into
# assets/wheels/, with ImageMagick only (no fonts: the prize sectors carry dice pips, not digits).
# Drawn at twice the size and halved, for smooth edges; PNGs without time stamps, so a rerun
# writes byte-identical files.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/assets/wheels"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

save() { # drawn file, size, output
  convert "$1" -resize "$2x$2" -strip -define png:exclude-chunks=date,time "PNG32:$3"
}

# The prize wheel: six sectors of 60 degrees. Sector k spans the angles 90-60k to 150-60k
# (counter-clockwise from the right), so it is under the pointer at the top while the wheel's
# rotation is between 60(k-1) and 60k degrees, the sector the game reports. Each sector shows k
# pips as a die face turned outward, upright when the sector is at the top.
awk -v S=1024 'BEGIN {
  pi = atan2(0, -1); c = S / 2; R = 480; rad = pi / 180
  split("233,84,84 245,166,35 248,215,60 90,190,110 64,156,222 150,100,210", col, " ")
  printf "stroke none\n"
  for (k = 1; k <= 6; k++) {
    a1 = (90 - 60 * k) * rad; a2 = (150 - 60 * k) * rad
    printf "fill rgb(%s) path \"M %.2f,%.2f L %.2f,%.2f A %d,%d 0 0,0 %.2f,%.2f Z\"\n", col[k], c, c,
      c + R * cos(a1), c - R * sin(a1), R, R, c + R * cos(a2), c - R * sin(a2)
  }
  printf "stroke rgb(255,255,255) stroke-width 8 fill none\n"
  for (j = 0; j < 6; j++) {
    a = (30 + 60 * j) * rad
    printf "line %.2f,%.2f %.2f,%.2f\n", c, c, c + R * cos(a), c - R * sin(a)
  }
  printf "stroke rgb(110,70,30) stroke-width 28 circle %d,%d %d,%d\n", c, c, c + R, c
  printf "stroke rgb(255,214,102) stroke-width 10 circle %d,%d %d,%d\n", c, c, c + R - 6, c
  # Dice faces: offsets in pip steps, x right and y up in the face.
  face[1] = "0,0"; face[2] = "-1,1 1,-1"; face[3] = "-1,1 0,0 1,-1"; face[4] = "-1,1 1,1 -1,-1 1,-1"
  face[5] = "-1,1 1,1 0,0 -1,-1 1,-1"; face[6] = "-1,1 -1,0 -1,-1 1,1 1,0 1,-1"
  for (k = 1; k <= 6; k++) {
    mid = (120 - 60 * k); fx = c + 0.6 * R * cos(mid * rad); fy = c - 0.6 * R * sin(mid * rad)
    printf "push graphic-context translate %.2f,%.2f rotate %.2f\n", fx, fy, 90 - mid
    printf "stroke rgb(110,70,30) stroke-width 6 fill rgb(255,250,240) roundrectangle -88,-88 88,88 26,26\n"
    printf "stroke none fill rgb(60,40,30)\n"
    n = split(face[k], pips, " ")
    for (p = 1; p <= n; p++) {
      split(pips[p], xy, ",")
      x = xy[1] * 50; y = -xy[2] * 50
      printf "circle %.2f,%.2f %.2f,%.2f\n", x, y, x + 20, y
    }
    printf "pop graphic-context\n"
  }
  printf "stroke rgb(110,70,30) stroke-width 10 fill rgb(255,214,102) circle %d,%d %d,%d\n", c, c, c + 64, c
  printf "stroke none fill rgb(255,250,240) circle %d,%d %d,%d\n", c, c, c + 22, c
}' > "$work/wheel.mvg"
convert -size 1024x1024 xc:none -draw "$(cat "$work/wheel.mvg")" "$work/wheel.png"
save "$work/wheel.png" 512 "$out/wheel.png"

# The pointer: a red arrow head pointing down at the wheel's rim.
convert -size 128x160 xc:none -stroke 'rgb(255,255,255)' -strokewidth 10 -fill 'rgb(200,40,50)' \
  -draw "path 'M 14,14 L 114,14 L 64,146 Z'" -stroke none -fill 'rgb(255,214,102)' -draw "circle 64,44 64,62" \
  -resize 64x80 -strip -define png:exclude-chunks=date,time "PNG32:$out/pointer.png"

# The spinner: twelve wedges in two colours round a star, purely for show.
awk -v S=512 'BEGIN {
  pi = atan2(0, -1); c = S / 2; R = 236; rad = pi / 180
  printf "stroke none\n"
  for (k = 0; k < 12; k++) {
    a1 = (30 * k) * rad; a2 = (30 * k + 30) * rad
    printf "fill %s path \"M %.2f,%.2f L %.2f,%.2f A %d,%d 0 0,0 %.2f,%.2f Z\"\n", (k % 2 ? "rgb(64,156,222)" : "rgb(250,240,220)"),
      c, c, c + R * cos(a1), c - R * sin(a1), R, R, c + R * cos(a2), c - R * sin(a2)
  }
  printf "stroke rgb(110,70,30) stroke-width 16 fill none circle %d,%d %d,%d\n", c, c, c + R, c
  printf "stroke rgb(110,70,30) stroke-width 6 fill rgb(255,214,102) path \"M"
  for (k = 0; k < 10; k++) {
    r = (k % 2 ? 40 : 96); a = (90 + 36 * k) * rad
    printf " %.2f,%.2f", c + r * cos(a), c - r * sin(a)
  }
  printf " Z\"\n"
}' > "$work/spinner.mvg"
convert -size 512x512 xc:none -draw "$(cat "$work/spinner.mvg")" "$work/spinner.png"
save "$work/spinner.png" 256 "$out/spinner.png"

echo "wheels: $(ls "$out" | wc -l) pictures in assets/wheels"
