#!/usr/bin/env bash
# Renders the board screenshots of the README (docs/board-*.png) in the real window under Xvfb:
# both boards in both tile themes, and a pair being removed.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run_in() { local data=$1; shift; xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$data" "$@" >/dev/null 2>&1; }
run() { run_in "$work/data-$RANDOM" "$@"; }

# The Animals shots open in a store where the board's slot has chosen that theme (the id from ThemeResource).
animals=c2b86e19-8a47-4d35-b0f3-91e6a7d5c408
echo "" > "$work/none.txt"
slot=0
for board in normal hard; do
    run --mode time --difficulty "$board" --script "$work/none.txt" --screenshot "docs/board-$board-classic.png@30" --frames 31
    data="$work/animals-$board"
    run_in "$data" --mode time --difficulty "$board" --frames 1
    sqlite3 "$data/prefs.db" "INSERT INTO prefs (key, value) VALUES ('CURRENT_THEME$slot', '$animals') ON CONFLICT (key) DO UPDATE SET value = excluded.value; DELETE FROM prefs WHERE key = 'HAS_SAVE$slot';"
    run_in "$data" --mode time --difficulty "$board" --script "$work/none.txt" --screenshot "docs/board-$board-animals.png@30" --frames 31
    slot=1
done
# Seed 2026 deals an apple at each end of the top row's left half: joined over the top border.
printf "10 click 45 300\n20 click 345 300\n" > "$work/pair.txt"
run --mode time --difficulty normal --script "$work/pair.txt" --screenshot "docs/board-pair-line.png@23" --screenshot "docs/board-pair-after.png@60" --frames 61
echo "wrote docs/board-*.png"
