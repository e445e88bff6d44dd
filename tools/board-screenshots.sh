#!/usr/bin/env bash
# Renders the board screenshots of the README (docs/board-*.png) in the real window under Xvfb:
# both boards in both tile themes, and a pair being removed.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() { xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$work/data-$RANDOM" "$@" >/dev/null 2>&1; }

# The theme button sits under the board at (270, 896).
echo "" > "$work/none.txt"
echo "10 click 270 896" > "$work/theme.txt"
for board in normal hard; do
    run --mode time --difficulty "$board" --script "$work/none.txt" --screenshot "docs/board-$board-classic.png@30" --frames 31
    run --mode time --difficulty "$board" --script "$work/theme.txt" --screenshot "docs/board-$board-animals.png@30" --frames 31
done
# Seed 2026 deals an apple at each end of the top row's left half: joined over the top border.
printf "10 click 45 300\n20 click 345 300\n" > "$work/pair.txt"
run --mode time --difficulty normal --script "$work/pair.txt" --screenshot "docs/board-pair-line.png@23" --screenshot "docs/board-pair-after.png@60" --frames 61
echo "wrote docs/board-*.png"
