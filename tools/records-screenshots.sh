#!/usr/bin/env bash
# Renders the README's pictures of the records screen and of undo in leisure mode (docs/records.png,
# docs/records-home.png, docs/undo-*.png) in the real window under Xvfb. The records screen shows 58 time-mode games written
# into a fresh store with sqlite3 for the picture (seeded made-up scores, not played games), opened
# by its button on the home screen. The undo pictures play three pairs of the seeded leisure board
# by scripted clicks (the tiles' centres as the headless screen lays out seed 5) and take two back
# with Ctrl+Z.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Twinlink.Desktop -c Release -v quiet -nologo >/dev/null
game=(dotnet src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll --mute)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
run() { xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" "$@" >/dev/null 2>&1; }

# A store with its tables, then the games.
run --data-dir "$work/records" --frames 3
python3 - "$work/records/prefs.db" <<'PY'
import sqlite3, random, datetime, sys
random.seed(4)
db = sqlite3.connect(sys.argv[1])
t = datetime.datetime(2026, 11, 20, 18, 0, 0)
for i in range(58):
    score = max(20, int(200 + i * 9 + random.gauss(0, 140))) // 2 * 2
    t += datetime.timedelta(hours=random.randint(3, 20))
    db.execute("INSERT INTO game_records (game, mode, board, score, levels, seconds, ended) VALUES (?, 1, 0, ?, ?, ?, ?)",
               ("g%d" % i, score, score // 50, int(score * 0.9 + random.randint(10, 100)), t.strftime("%Y-%m-%dT%H:%M:%S.0000000Z")))
db.commit()
PY
printf '80 click 204 48\n' > "$work/records.txt"
run --data-dir "$work/records" --script "$work/records.txt" --screenshot docs/records-home.png@75 \
    --screenshot docs/records.png@120 --frames 121

printf '%s\n' "40 click 45 688" "48 click 245 688" "80 click 95 688" "88 click 145 688" \
    "120 click 294 688" "128 click 45 591" "170 key ctrl+z" "190 key ctrl+z" > "$work/undo.txt"
run --data-dir "$work/undo" --seed 5 --mode leisure --script "$work/undo.txt" --screenshot docs/undo-start.png@30 \
    --screenshot docs/undo-three-pairs.png@160 --screenshot docs/undo-two-back.png@210 --frames 211
echo "wrote docs/records-home.png, docs/records.png and docs/undo-*.png"
