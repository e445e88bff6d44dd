#!/usr/bin/env bash
# Renders the README's pictures of the home screen and its dialogs (docs/home*.png), the level
# banner and the back key's pause dialog (docs/game-banner.png, docs/game-pause-dialog.png); the
# pause popup is tools/popup-screenshots.sh's
# in the real window under Xvfb, driven by scripted clicks on the virtual 540 x 960 screen.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shoot() { # shoot NAME FRAME SCRIPT-LINES [OPTIONS...]; DATA names the data folder (a fresh one by default)
    local name=$1 frame=$2 lines=$3; shift 3
    printf "%b" "$lines" > "$work/script.txt"
    xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "${DATA:-$work/data-$RANDOM}" "$@" \
        --script "$work/script.txt" --screenshot "docs/$name.png@$frame" --frames $((frame + 1)) >/dev/null 2>&1
}

# A normal time-mode game left in its slot, so the home screen offers "Resume"; the house banner has loaded by frame 100.
saved="$work/saved"
xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$saved" --mode time --frames 10 >/dev/null 2>&1
settings="60 click 52 48\n"
DATA=$saved shoot home 100 ""
DATA=$saved shoot home-settings 110 "$settings"
DATA=$saved shoot home-reset 150 "${settings}110 click 270 717\n"
shoot home-help 110 "60 click 128 48\n"
shoot game-banner 40 "" --mode time
# After the level banner has gone.
shoot game-pause-dialog 240 "200 key escape\n" --mode time
echo "wrote docs/home*.png, docs/game-banner.png, docs/game-pause-dialog.png"
