#!/usr/bin/env bash
# CPU and peak memory of the game's window against an empty raylib window of the same size and
# frame rate, on a private Xvfb (Mesa llvmpipe), and the time from process start to the first frame
# shown. Runs are paired, game then empty, PAIRS times, so drift on a shared machine hits both sides
# of a ratio alike. Both run as they ship: published with `dotnet publish`, compiled ahead of time to
# native programs (native AOT), so neither starts a JIT.
# Usage: bench/window-bench.sh [PAIRS] [CASES]   (default 5 pairs; about 25 s a pair per case)
# CASES picks some of the cases by their short names, comma-separated:
# home, board, records, settings, hint, pairs, popup, normal, start (default: all).
# With BASE=REV (a revision of this repository, say main) the game as it was there runs too, as the
# third run of every pair, and each case gets a second row for it: before and after from one run.
# The revision is taken out with git archive into the bench's own folder, so no other tree is built in.
set -euo pipefail

PAIRS=${1:-5}
CASES=${2:-home,board,records,settings,hint,pairs,popup,normal,start}
BASE=${BASE:-}
FRAMES=600
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d)
trap 'kill "$XVFB_PID" 2>/dev/null || true; rm -rf "$WORK"' EXIT

command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (GNU time)" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "needs Xvfb" >&2; exit 1; }

echo "building Release ..." >&2
dotnet publish -c Release -o "$WORK/game" "$ROOT/src/Twinlink.Desktop/Twinlink.Desktop.csproj" -v q -nologo >&2
dotnet publish -c Release -o "$WORK/empty" "$ROOT/bench/window/EmptyWindow.csproj" -v q -nologo >&2
dotnet build -c Release "$ROOT/bench/Twinlink.Bench/Twinlink.Bench.csproj" -v q -nologo >&2
GAME="$WORK/game/Twinlink.Desktop"
if [ -n "$BASE" ]; then
    echo "building Release of $BASE ($(git -C "$ROOT" rev-parse --short "$BASE")) ..." >&2
    mkdir "$WORK/base-src"
    git -C "$ROOT" archive "$BASE" | tar -x -C "$WORK/base-src"
    # A revision from before the native build shipped as ReadyToRun; it runs as it shipped.
    if grep -q '<PublishAot>true' "$WORK/base-src/src/Twinlink.Desktop/Twinlink.Desktop.csproj"; then
        dotnet publish -c Release -o "$WORK/base" "$WORK/base-src/src/Twinlink.Desktop/Twinlink.Desktop.csproj" -v q -nologo >&2
    else
        dotnet publish -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
            -o "$WORK/base" "$WORK/base-src/src/Twinlink.Desktop/Twinlink.Desktop.csproj" -v q -nologo >&2
    fi
fi
EMPTY="$WORK/empty/EmptyWindow"
BENCH="$ROOT/bench/Twinlink.Bench/bin/Release/net10.0/Twinlink.Bench.dll"

# A display of our own: Xvfb picks a free number and writes it to the pipe.
Xvfb -displayfd 4 -screen 0 1280x1024x24 -nolisten tcp 4>"$WORK/display" 2>"$WORK/xvfb.log" &
XVFB_PID=$!
for _ in $(seq 50); do [ -s "$WORK/display" ] && break; sleep 0.1; done
[ -s "$WORK/display" ] || { echo "Xvfb did not start" >&2; cat "$WORK/xvfb.log" >&2; exit 1; }
export DISPLAY=":$(head -1 "$WORK/display")"
# The game asks llvmpipe for one raster thread; the empty window gets the same, for a like-for-like floor.
export LP_NUM_THREADS=1
echo "Xvfb on $DISPLAY" >&2

# Scripts: a click on the hint button at frame 20; the seeded normal board cleared a pair every 30
# frames; the hard board the same with the hint pressed again every 2 s (between two pairs' clicks);
# the pause popup growing in over the board every 100 frames and closed with Continue 50 frames on.
echo "20 click 66 902" > "$WORK/hint.txt"
dotnet "$BENCH" play-script 4242 normal > "$WORK/clear.txt"
{ dotnet "$BENCH" play-script 4242 hard; for f in $(seq 15 120 600); do echo "$f click 66 902"; done; } > "$WORK/hard.txt"
: > "$WORK/popup.txt"
for f in $(seq 20 100 600); do echo "$f click 490 44" >> "$WORK/popup.txt"; echo "$((f + 50)) click 270 456" >> "$WORK/popup.txt"; done
# The settings dialog opened from the home screen's gear at frame 10 and left open.
echo "10 click 52 48" > "$WORK/settings.txt"

RUN=0
# measure OUT CMD... : runs CMD under GNU time; writes "cpu_s rss_mib wall_s" to OUT.
measure() {
    local out=$1; shift
    /usr/bin/time -v -o "$WORK/time.txt" "$@" >"$WORK/stdout.txt" 2>"$WORK/stderr.txt" \
        || { echo "failed: $*" >&2; cat "$WORK/stderr.txt" >&2; exit 1; }
    awk -F': ' '
        /User time/ {u=$2} /System time/ {s=$2} /Maximum resident set size/ {r=$2}
        /Elapsed \(wall clock\)/ { n=split($2, p, ":"); w=0; for (i=1; i<=n; i++) w=w*60+p[i] }
        END { printf "%.3f %.1f %.3f\n", u+s, r/1024, w }' "$WORK/time.txt" > "$out"
}

# Both log when their first frame was shown (ms from the process's start); appended to OUT. The game
# also logs how many frames it showed again unchanged instead of drawing them, and how many it drew
# over its kept layer; appended too.
first_frame() { sed -n 's/.*first frame shown \([0-9]*\) ms after the process started.*/\1/p' "$1" | tail -1; }
game() {
    RUN=$((RUN + 1))
    measure "$1" "${PROGRAM:-$GAME}" --mute --data-dir "$WORK/data$RUN" "${@:2}"
    local counts
    counts=$(sed -n 's/.*window closed after [0-9]* frames (\([0-9]*\) repeated, \([0-9]*\) over a kept layer.*/\1 \2/p' "$WORK/data$RUN/twinlink.log" | tail -1)
    echo "$(cat "$1") $(first_frame "$WORK/data$RUN/twinlink.log") ${counts:-0 0}" > "$1"
}
empty() {
    measure "$1" "$EMPTY" "$2"
    echo "$(cat "$1") $(first_frame "$WORK/stdout.txt")" > "$1"
}

median() { sort -g | awk '{a[NR]=$1} END { print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2 }'; }

# case ID NAME FRAMES GAME-ARGS... : PAIRS pairs; prints one table row (unless ID is not in CASES).
bench_case() {
    local id=$1 name=$2 frames=$3; shift 3
    case ",$CASES," in *",$id,"*) ;; *) return 0 ;; esac
    : > "$WORK/rows"
    : > "$WORK/baserows"
    for i in $(seq "$PAIRS"); do
        game "$WORK/g" --frames "$frames" "$@"
        empty "$WORK/e" "$frames"
        # Columns: game cpu rss wall first-frame repeated layered, then empty cpu rss wall first-frame.
        echo "$(cat "$WORK/g") $(cat "$WORK/e")" >> "$WORK/rows"
        echo "  $name pair $i: game $(cat "$WORK/g") | empty $(cat "$WORK/e")  (cpu s, rss MiB, wall s, first frame ms[, frames repeated, over a layer])" >&2
        if [ -n "$BASE" ]; then
            PROGRAM="$WORK/base/Twinlink.Desktop" game "$WORK/b" --frames "$frames" "$@"
            echo "$(cat "$WORK/b") $(cat "$WORK/e")" >> "$WORK/baserows"
            echo "  $name pair $i: base $(cat "$WORK/b")" >&2
        fi
    done
    row "$name" "$WORK/rows"
    [ -z "$BASE" ] || row "$name (base)" "$WORK/baserows"
}

# row NAME ROWS: one table row of the medians of ROWS.
row() {
    col() { awk -v c="$1" '{print $c}' "$2" | median; }
    ratio() { awk -v a="$1" -v b="$2" '{print $a / $b}' "$3" | median; }
    local gr er
    gr=$(col 2 "$2"); er=$(col 8 "$2")
    printf "| %s | %.2f | %.2f | %.2f | %.0f | %.0f | %+.0f | %.0f | %.0f | %.2f | %.0f | %.0f |\n" \
        "$1" "$(col 1 "$2")" "$(col 7 "$2")" "$(ratio 1 7 "$2")" "$gr" "$er" "$(awk -v a="$gr" -v b="$er" 'BEGIN{print a-b}')" \
        "$(col 4 "$2")" "$(col 10 "$2")" "$(ratio 4 10 "$2")" "$(col 5 "$2")" "$(col 6 "$2")" >> "$WORK/table"
}

: > "$WORK/table"
bench_case home "home screen idle, $FRAMES frames" "$FRAMES"
bench_case board "hard board idle, no hint, $FRAMES frames" "$FRAMES" --mode time --difficulty hard
bench_case records "records screen idle, $FRAMES frames" "$FRAMES" --screen Records
bench_case settings "settings dialog open over the home screen, $FRAMES frames" "$FRAMES" --script "$WORK/settings.txt"
bench_case hint "hard board, hint blinking, $FRAMES frames" "$FRAMES" --mode time --difficulty hard --script "$WORK/hint.txt"
bench_case pairs "hard board, hint blinking, a pair every 30 frames, $FRAMES frames" "$FRAMES" --seed 4242 --mode time --difficulty hard --script "$WORK/hard.txt"
bench_case popup "pause popup growing in over the hard board every 100 frames, $FRAMES frames" "$FRAMES" --mode time --difficulty hard --script "$WORK/popup.txt"
bench_case normal "normal board cleared by script, $FRAMES frames" "$FRAMES" --seed 4242 --mode time --difficulty normal --script "$WORK/clear.txt"
bench_case start "start to exit, 1 frame (home screen)" 1

echo
echo "$PAIRS pairs, medians; ratio = median of the pairs' game/empty ratios; CPU = user + system; first frame = ms from process start${BASE:+; (base) rows: $BASE, run in the same pairs}"
echo
echo "| case | game CPU-s | empty CPU-s | CPU ratio | game peak RSS MiB | empty peak RSS MiB | RSS difference MiB | game first frame ms | empty first frame ms | first-frame ratio | game frames repeated | game frames over a layer |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
cat "$WORK/table"
