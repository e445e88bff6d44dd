#!/usr/bin/env bash
# Renders the game-screen, popup and panel screenshots of the README (docs/game-*.png) in the real
# window under Xvfb, each game opened from the start screen's Normal button with scripted clicks.
# The lost game and the level-complete panel start from a saved game written into the store: a
# board with one pair left to join, and for the loss two more pairs that can never be joined.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v sqlite3 >/dev/null || { echo "needs sqlite3" >&2; exit 1; }
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute --seed 2026)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run_in() { local data=$1; shift; xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --data-dir "$data" "$@" >/dev/null 2>&1; }
shoot() { # shoot NAME FRAME SCRIPT-LINES [DATA-DIR]
    local name=$1 frame=$2 lines=$3 data=${4:-$work/data-$RANDOM}
    printf "%b" "$lines" > "$work/script.txt"
    run_in "$data" --script "$work/script.txt" --screenshot "docs/$name.png@$frame" --frames $((frame + 1))
}

# On the virtual 540 x 960 screen: the Normal button, the strip's buttons, the pause popup's Continue.
normal="10 click 106 351\n"
hint="66 902"; pause="490 44"; theme="444 902"

shoot game-board 60 "$normal"
shoot game-hint 70 "${normal}40 click $hint\n"
# After the level banner has gone from the top bar.
shoot game-pause 240 "${normal}200 click $pause\n"
shoot game-theme 80 "${normal}40 click $theme\n"

# A saved normal-board game: one pair (kind 3) at cells (4,4) and (4,5), drawn at these points (row 1 is the bottom row).
pair="click 195 397\n32 click 245 397\n"
saved() { # saved DATA-DIR PAIRS SHUFFLES HINTS CELL=KIND...
    local data=$1 pairs=$2 shuffles=$3 hints=$4; shift 4
    run_in "$data" --mode time --frames 10
    local matrix
    matrix=$(python3 - "$@" <<'PY'
import base64, struct, sys
cells = [0] * (7 * 12)
for spec in sys.argv[1:]:
    at, kind = spec.split("=")
    row, col = map(int, at.split(","))
    cells[row * 12 + col] = int(kind)
print(base64.b64encode(bytes([1]) + b"".join(struct.pack("<i", k) for k in cells)).decode())
PY
)
    sqlite3 "$data/prefs.db" "UPDATE prefs SET value = '$matrix' WHERE key = 'MATRIX0';
        UPDATE prefs SET value = $pairs WHERE key = 'PAIR_NUM0'; UPDATE prefs SET value = $shuffles WHERE key = 'SHUFFE_NUM0';
        UPDATE prefs SET value = $hints WHERE key = 'SEARCH_NUM0'; UPDATE prefs SET value = 120 WHERE key = 'SCORE0';"
}
saved "$work/won" 1 5 5 4,4=3 4,5=3
shoot game-level-complete 90 "${normal}30 $pair" "$work/won"
# Around (1,1)..(2,2) the fives and sixes block each other; with no shuffle left the game is lost.
saved "$work/lost" 3 0 5 1,1=5 1,2=6 2,1=6 2,2=5 4,4=3 4,5=3
shoot game-lose 220 "${normal}30 $pair" "$work/lost"
# With no hints left, the hint button offers more.
saved "$work/nohint" 1 5 0 4,4=3 4,5=3
shoot game-hint-offer 80 "${normal}40 click $hint\n" "$work/nohint"
echo "wrote docs/game-*.png"
