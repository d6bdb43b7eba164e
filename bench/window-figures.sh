#!/usr/bin/env bash
# Start-up, peak memory (at the first frame and with the board on screen) and busy-frame cost and
# rate (30 and 40 moving cards) of the game's window against the bare and the minimal Raylib programs, each
# the median of ROUNDS alternating runs under one Xvfb, printed as ratios.
#   bench/window-figures.sh [ROUNDS]    (default 5; needs xvfb-run and GNU time)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-5}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/bench/Doubledeck.WindowProbe" -c Release --nologo -v q >/dev/null
dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo -v q >/dev/null
probe=(dotnet "$root/bench/Doubledeck.WindowProbe/bin/Release/net10.0/Doubledeck.WindowProbe.dll")
jit=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb; rm -rf "$work"' EXIT
sleep 1
export DISPLAY="$display"

# start NAME COMMAND...: wall time to run one frame and quit, and the peak resident memory.
start() {
  local name=$1; shift
  /usr/bin/time -f "$name %e %M" -a -o "$work/start.txt" "$@" >/dev/null 2>&1
}
# board NAME COMMAND...: peak resident memory over 300 frames, the prepared board on screen from the second second on.
board() {
  local name=$1; shift
  /usr/bin/time -f "$name %M" -a -o "$work/board.txt" "$@" --frames 300 >/dev/null 2>&1
}
# frame NAME MODE CARDS: processor time per shown frame over 600 frames, after the warm-up, and the frames shown a second.
frame() {
  "${probe[@]}" "$2" --frames 600 --cards "$3" 2>/dev/null | awk -v n="$1" '$1 == "stats" { print n, $5, $7 }' >>"$work/frame.txt"
}
for ((i = 0; i < rounds; i++)); do
  start bare "${probe[@]}" bare --frames 1
  start native "$work/native/doubledeck" --data-dir "$(mktemp -d -p "$work")" --frames 1
  start jit "${jit[@]}" --data-dir "$(mktemp -d -p "$work")" --frames 1
  "${probe[@]}" save "$work/board-native$i" >/dev/null
  "${probe[@]}" save "$work/board-jit$i" >/dev/null
  board bare "${probe[@]}" bare
  board native "$work/native/doubledeck" --data-dir "$work/board-native$i"
  board jit "${jit[@]}" --data-dir "$work/board-jit$i"
  for cards in 30 40; do
    frame "minimal$cards" minimal $cards
    frame "game$cards" busy $cards
  done
done

median() { awk -v n="$2" -v c="$3" '$1 == n { print $c }' "$1" | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
for name in native jit; do
  echo "start-up $name: $(median "$work/start.txt" "$name" 2) s against bare $(median "$work/start.txt" bare 2) s," \
    "ratio $(echo "$(median "$work/start.txt" "$name" 2) / $(median "$work/start.txt" bare 2)" | bc -l | cut -c1-4);" \
    "peak memory ratio $(echo "$(median "$work/start.txt" "$name" 3) / $(median "$work/start.txt" bare 3)" | bc -l | cut -c1-4)"
done
for name in native jit; do
  echo "peak memory with the board on screen: $name $(median "$work/board.txt" "$name" 2) KB against bare $(median "$work/board.txt" bare 2) KB," \
    "ratio $(echo "$(median "$work/board.txt" "$name" 2) / $(median "$work/board.txt" bare 2)" | bc -l | cut -c1-4)"
done
for cards in 30 40; do
  g=$(median "$work/frame.txt" "game$cards" 2); m=$(median "$work/frame.txt" "minimal$cards" 2)
  echo "busy frame, $cards cards: game $g ms, minimal program $m ms of processor time, ratio $(echo "$g / $m" | bc -l | cut -c1-4);" \
    "frames a second: game $(median "$work/frame.txt" "game$cards" 3), minimal $(median "$work/frame.txt" "minimal$cards" 3)"
done
