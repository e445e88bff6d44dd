#!/usr/bin/env bash
# Renders the README's screenshots of the leisure, challenge and survival screens, the survival shop
# panel and its hint dialog (docs/mode-*.png) in the real window under Xvfb, each screen opened from
# its card's Normal button on the start screen with scripted clicks.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shoot() { # shoot NAME FRAME SCRIPT-LINES
    local name=$1 frame=$2 lines=$3
    printf "%b" "$lines" > "$work/script.txt"
    xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$work/data-$name" \
        --script "$work/script.txt" --screenshot "docs/$name.png@$frame" --frames $((frame + 1)) >/dev/null 2>&1
}

# On the virtual 540 x 960 screen: each card's Normal button, survival's Shop button, the shop's
# Hints button (once the panel has slid in); frames are counted from the start.
leisure="10 click 106 513\n"; challenge="10 click 106 675\n"; survival="10 click 106 837\n"
shop="40 click 466 142\n"; hints="70 click 412 240\n"

shoot mode-leisure 60 "$leisure"
shoot mode-challenge 60 "$challenge"
shoot mode-survival 60 "$survival"
shoot mode-survival-shop 90 "${survival}${shop}"
shoot mode-survival-buy-hints 110 "${survival}${shop}${hints}"
echo "wrote docs/mode-*.png"
