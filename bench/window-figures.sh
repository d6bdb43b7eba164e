#!/usr/bin/env bash
# Start-up, peak memory (at the first frame and with the board on screen) and busy-frame cost and
# rate (30 and 40 moving cards) of the game's window against the bare and the minimal Raylib programs, each
# the median of ROUNDS alternating runs under one Xvfb, printed as ratios, at each window size given; with
# BEFORE, the window probe of an older build (its Doubledeck.WindowProbe.dll), whose busy frames take turns too.
#   bench/window-figures.sh [ROUNDS] [SIZES] [BEFORE]    (default 5 and 540x960; SIZES such as 540x960,1080x1920,2160x3840;
#                                                         needs xvfb-run and GNU time)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-5}"
IFS=, read -r -a sizes <<<"${2:-540x960}"
before="${3:-}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/bench/Doubledeck.WindowProbe" -c Release --nologo -v q >/dev/null
dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo -v q >/dev/null
# The reference for start-up and memory: the bare window published ahead of time, as the game is, run
# without the game's process settings (the JIT runtime alone adds some 20 MB to a bare window).
dotnet publish "$root/bench/Doubledeck.WindowProbe" -c Release -r linux-x64 -p:PublishAot=true -o "$work/bare" --nologo -v q >/dev/null
probe=(dotnet "$root/bench/Doubledeck.WindowProbe/bin/Release/net10.0/Doubledeck.WindowProbe.dll")
bare=("$work/bare/Doubledeck.WindowProbe" bare --untuned)
jit=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 2400x4000x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb; rm -rf "$work"' EXIT
sleep 1
export DISPLAY="$display"

# start NAME SIZE COMMAND...: wall time to run one frame and quit, and the peak resident memory.
start() {
  local name=$1 size=$2; shift 2
  /usr/bin/time -f "$name@$size %e %M" -a -o "$work/start.txt" "$@" --window-size "$size" --frames 1 >/dev/null 2>&1
}
# board NAME SIZE COMMAND...: peak resident memory over 300 frames, the prepared board on screen from the second second on.
board() {
  local name=$1 size=$2; shift 2
  /usr/bin/time -f "$name@$size %M" -a -o "$work/board.txt" "$@" --window-size "$size" --frames 300 >/dev/null 2>&1
}
# frame NAME SIZE MODE CARDS [PROBE]: processor time per shown frame over 600 frames, after the warm-up, and the frames shown a second.
frame() {
  dotnet "${5:-${probe[1]}}" "$3" --frames 600 --cards "$4" --window-size "$2" 2>/dev/null | awk -v n="$1@$2" '$1 == "stats" { print n, $5, $7 }' >>"$work/frame.txt"
}
for ((i = 0; i < rounds; i++)); do
  for size in "${sizes[@]}"; do
    start bare "$size" "${bare[@]}"
    start native "$size" "$work/native/doubledeck" --data-dir "$(mktemp -d -p "$work")"
    start jit "$size" "${jit[@]}" --data-dir "$(mktemp -d -p "$work")"
    "${probe[@]}" save "$work/board-native$i-$size" >/dev/null
    "${probe[@]}" save "$work/board-jit$i-$size" >/dev/null
    board bare "$size" "${bare[@]}"
    board native "$size" "$work/native/doubledeck" --data-dir "$work/board-native$i-$size"
    board jit "$size" "${jit[@]}" --data-dir "$work/board-jit$i-$size"
    for cards in 30 40; do
      frame "minimal$cards" "$size" minimal $cards
      frame "game$cards" "$size" busy $cards
      if [ -n "$before" ]; then frame "before$cards" "$size" busy $cards "$before"; fi
    done
  done
done

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
median() { awk -v n="$2" -v c="$3" '$1 == n { print $c }' "$1" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
ratio() { echo "$1 / $2" | bc -l | cut -c1-4; }
for size in "${sizes[@]}"; do
  echo "at $size:"
  for name in native jit; do
    s=$(median "$work/start.txt" "$name@$size" 2); b=$(median "$work/start.txt" "bare@$size" 2)
    echo "  start-up $name: $s s against bare $b s, ratio $(ratio "$s" "$b");" \
      "peak memory ratio $(ratio "$(median "$work/start.txt" "$name@$size" 3)" "$(median "$work/start.txt" "bare@$size" 3)")"
  done
  for name in native jit; do
    m=$(median "$work/board.txt" "$name@$size" 2); b=$(median "$work/board.txt" "bare@$size" 2)
    echo "  peak memory with the board on screen: $name $m KB against bare $b KB, ratio $(ratio "$m" "$b")"
  done
  for cards in 30 40; do
    g=$(median "$work/frame.txt" "game$cards@$size" 2); m=$(median "$work/frame.txt" "minimal$cards@$size" 2)
    echo "  busy frame, $cards cards: game $g ms, minimal program $m ms of processor time, ratio $(ratio "$g" "$m");" \
      "frames a second: game $(median "$work/frame.txt" "game$cards@$size" 3), minimal $(median "$work/frame.txt" "minimal$cards@$size" 3)"
    if [ -n "$before" ]; then
      o=$(median "$work/frame.txt" "before$cards@$size" 2)
      echo "    before: $o ms, ratio $(ratio "$o" "$m"); frames a second $(median "$work/frame.txt" "before$cards@$size" 3)"
    fi
  done
done
