#!/usr/bin/env bash
# Records docs/autoplay.gif: the game playing itself (--autoplay, seeded) in the real window under
# Xvfb, one frame in every STEP of the game's frames, halved in size and optimised by ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v convert >/dev/null || { echo "needs ImageMagick (convert)" >&2; exit 1; }
first=${FIRST:-30} step=${STEP:-5} count=${COUNT:-150} seed=${SEED:-11}
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shots=()
for ((i = 0; i < count; i++)); do
    shots+=(--screenshot "$(printf '%s/f%04d.png@%d' "$work" "$i" $((first + i * step)))")
done
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll \
    --mute --seed "$seed" --autoplay --data-dir "$work/data" "${shots[@]}" --frames $((first + count * step + 1)) >/dev/null 2>&1
# 100 / 60 s of game time between pictures at STEP 5 is 12 pictures a second: shown at the same pace.
convert -delay $((step * 100 / 60)) -loop 0 "$work"/f*.png -resize 50% -layers Optimize docs/autoplay.gif
ls -l docs/autoplay.gif
