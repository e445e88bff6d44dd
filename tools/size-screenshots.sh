#!/usr/bin/env bash
# Renders every screen of the game in three window sizes (540 x 960, 1080 x 1920 and a landscape
# 1280 x 720) in the real window under Xvfb, whole windows with their bars, reached by scripted
# clicks from the start screen (the game screens once the level's banner has gone); then one contact sheet per size (docs/sizes-WxH.png) for the README.
# The single pictures go to docs/sizes/.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v montage >/dev/null || { echo "needs ImageMagick (montage)" >&2; exit 1; }
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026 --screenshot-window)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p docs/sizes

# Each screen: a name, the frame of its picture and the script that reaches it (virtual pixels).
normal="10 click 106 351\n"; leisure="10 click 106 513\n"; challenge="10 click 106 675\n"; survival="10 click 106 837\n"
screens=(
    "home|40|"
    "settings|50|10 click 52 48\n"
    "help|50|10 click 128 48\n"
    "records|50|10 click 204 48\n"
    "online|60|10 click 488 48\n"
    "time|200|$normal"
    "pause|230|${normal}190 click 490 44\n"
    "leisure|200|$leisure"
    "challenge|200|$challenge"
    "survival|200|$survival"
    "survival-shop|230|${survival}190 click 466 142\n"
)
[[ -n ${EXTRA_SCREENS:-} ]] && IFS=';' read -r -a extra <<<"$EXTRA_SCREENS" && screens+=("${extra[@]}")

for size in 540x960 1080x1920 1280x720; do
    pictures=()
    for entry in "${screens[@]}"; do
        IFS='|' read -r name frame lines <<<"$entry"
        printf "%b" "$lines" > "$work/script.txt"
        shot="docs/sizes/$name-$size.png"
        xvfb-run -a -s "-screen 0 1300x2000x24" "${game[@]}" --window "$size" --data-dir "$work/data-$name-$size" \
            --script "$work/script.txt" --screenshot "$shot@$frame" --frames $((frame + 1)) >/dev/null 2>&1
        pictures+=(-label "$name" "$shot")
    done
    # Portrait sheets five across, the landscape one three across, each picture shrunk to fit.
    case $size in
        1280x720) tile=3x geometry=427x240+6+6 ;;
        *) tile=5x geometry=270x480+6+6 ;;
    esac
    montage "${pictures[@]}" -tile "$tile" -geometry "$geometry" -background '#202020' -fill white docs/sizes-$size.png
    echo "wrote docs/sizes-$size.png"
done
