#!/usr/bin/env bash
# CPU and peak memory of the game's window against an empty raylib window of the same size and
# frame rate, on a private Xvfb (Mesa llvmpipe). Runs are paired, game then empty, PAIRS times, so
# drift on a shared machine hits both sides of a ratio alike.
# Usage: bench/window-bench.sh [PAIRS]   (default 5; about 25 s a pair per case)
set -euo pipefail

PAIRS=${1:-5}
FRAMES=600
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d)
trap 'kill "$XVFB_PID" 2>/dev/null || true; rm -rf "$WORK"' EXIT

command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (GNU time)" >&2; exit 1; }
command -v Xvfb >/dev/null || { echo "needs Xvfb" >&2; exit 1; }

echo "building Release ..." >&2
dotnet build -c Release "$ROOT/src/Twinlink.Desktop/Twinlink.Desktop.csproj" -v q -nologo >&2
dotnet build -c Release "$ROOT/bench/window/EmptyWindow.csproj" -v q -nologo >&2
dotnet build -c Release "$ROOT/bench/Twinlink.Bench/Twinlink.Bench.csproj" -v q -nologo >&2
GAME="$ROOT/src/Twinlink.Desktop/bin/Release/net10.0/Twinlink.Desktop.dll"
EMPTY="$ROOT/bench/window/bin/Release/net10.0/EmptyWindow.dll"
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

# Scripts: a click on the hint button at frame 20; the seeded normal board cleared a pair every 30 frames.
echo "20 click 66 902" > "$WORK/hint.txt"
dotnet "$BENCH" play-script 4242 normal > "$WORK/clear.txt"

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

# The game logs how many frames it showed again unchanged instead of drawing them, and how many it
# drew over its kept layer; both appended to OUT.
game() {
    RUN=$((RUN + 1))
    measure "$1" dotnet "$GAME" --mute --data-dir "$WORK/data$RUN" "${@:2}"
    local counts
    counts=$(sed -n 's/.*window closed after [0-9]* frames (\([0-9]*\) repeated, \([0-9]*\) over a kept layer.*/\1 \2/p' "$WORK/data$RUN/twinlink.log" | tail -1)
    echo "$(cat "$1") ${counts:-0 0}" > "$1"
}
empty() { measure "$1" dotnet "$EMPTY" "$2"; }

median() { sort -g | awk '{a[NR]=$1} END { print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2 }'; }

# case NAME FRAMES GAME-ARGS... : PAIRS pairs; prints one table row.
bench_case() {
    local name=$1 frames=$2; shift 2
    : > "$WORK/rows"
    for i in $(seq "$PAIRS"); do
        game "$WORK/g" --frames "$frames" "$@"
        empty "$WORK/e" "$frames"
        # Columns: game cpu rss wall repeated, then empty cpu rss wall.
        echo "$(cat "$WORK/g") $(cat "$WORK/e")" >> "$WORK/rows"
        echo "  $name pair $i: game $(cat "$WORK/g") | empty $(cat "$WORK/e")  (cpu s, rss MiB, wall s[, frames repeated])" >&2
    done
    local gc ec r gr er gw ew wr
    gc=$(awk '{print $1}' "$WORK/rows" | median)
    ec=$(awk '{print $5}' "$WORK/rows" | median)
    r=$(awk '{print $1 / $5}' "$WORK/rows" | median)
    gr=$(awk '{print $2}' "$WORK/rows" | median)
    er=$(awk '{print $6}' "$WORK/rows" | median)
    gw=$(awk '{print $3}' "$WORK/rows" | median)
    ew=$(awk '{print $7}' "$WORK/rows" | median)
    wr=$(awk '{print $3 / $7}' "$WORK/rows" | median)
    rep=$(awk '{print $4}' "$WORK/rows" | median)
    printf "| %s | %.2f | %.2f | %.2f | %.0f | %.0f | %+.0f | %.2f | %.2f | %.2f | %.0f |\n" \
        "$name" "$gc" "$ec" "$r" "$gr" "$er" "$(awk -v a="$gr" -v b="$er" 'BEGIN{print a-b}')" "$gw" "$ew" "$wr" "$rep" >> "$WORK/table"
}

: > "$WORK/table"
bench_case "home screen idle, $FRAMES frames" "$FRAMES"
bench_case "hard board, hint blinking, $FRAMES frames" "$FRAMES" --mode time --difficulty hard --script "$WORK/hint.txt"
bench_case "normal board cleared by script, $FRAMES frames" "$FRAMES" --seed 4242 --mode time --difficulty normal --script "$WORK/clear.txt"
bench_case "start to exit, 1 frame (home screen)" 1

echo
echo "$PAIRS pairs, medians; ratio = median of the pairs' game/empty ratios; CPU = user + system"
echo
echo "| case | game CPU-s | empty CPU-s | CPU ratio | game peak RSS MiB | empty peak RSS MiB | RSS difference MiB | game wall s | empty wall s | wall ratio | game frames repeated |"
echo "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|"
cat "$WORK/table"
