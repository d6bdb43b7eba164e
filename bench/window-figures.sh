#!/usr/bin/env bash
# Start-up to the first frame, peak memory with the board on screen (and where it lies) and busy-frame cost
# and rate (30 and 40 moving cards) of the game's window against the bare and the minimal Raylib programs,
# each the median of alternating runs under Xvfb, printed as ratios, at each window size given; with BEFORE,
# the window probe of an older build (its Doubledeck.WindowProbe.dll), whose busy frames take their turn too.
#   bench/window-figures.sh [ROUNDS] [SIZES] [STARTS] [BEFORE]   (default 5, 540x960 and 20; SIZES such as
#                                                                 540x960,1080x1920,2160x3840; needs Xvfb and python3)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-5}"
IFS=, read -r -a sizes <<<"${2:-540x960}"
starts="${3:-20}"
before="${4:-}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/bench/Doubledeck.WindowProbe" -c Release --nologo -v q >/dev/null
dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo -v q >/dev/null
# The reference for start-up and memory: the bare window published ahead of time, as the game is, run
# without the game's process settings (the JIT runtime alone adds some 20 MB to a bare window).
dotnet publish "$root/bench/Doubledeck.WindowProbe" -c Release -r linux-x64 -p:PublishAot=true -o "$work/bare" --nologo -v q >/dev/null
probe=(dotnet "$root/bench/Doubledeck.WindowProbe/bin/Release/net10.0/Doubledeck.WindowProbe.dll")
bare=("$work/bare/Doubledeck.WindowProbe" bare --untuned)
# The fair bare window for memory: it draws one textured quad and a line of text, so Mesa compiles shaders as the game must.
textured=("$work/bare/Doubledeck.WindowProbe" bare-textured --untuned)
jit=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
# start_xvfb ARGS...: an X server on a display no other has taken, once it is ready ($xvfb_pid, $xvfb_display).
start_xvfb() {
  local ready="$work/display.$RANDOM"
  Xvfb -displayfd 3 "$@" 3>"$ready" >/dev/null 2>&1 &
  xvfb_pid=$!
  while [ ! -s "$ready" ]; do
    kill -0 "$xvfb_pid" || { echo "window-figures: Xvfb did not start" >&2; exit 1; }
    sleep 0.1
  done
  xvfb_display=":$(head -n1 "$ready")"
}
start_xvfb -screen 0 2400x4000x24
xvfb=$xvfb_pid
trap 'kill $xvfb; rm -rf "$work"' EXIT
export DISPLAY="$xvfb_display"

# board NAME SIZE COMMAND...: peak resident memory over 300 frames (the prepared board on screen from the second
# second on), with where the largest sample of it lay.
board() {
  local name=$1 size=$2; shift 2
  python3 "$root/bench/memory-map.py" --label "$name@$size" -- "$@" --window-size "$size" --frames 300 | sed 's/^peak //' >>"$work/board.txt"
}
# frame NAME SIZE MODE CARDS [PROBE]: processor time per shown frame over 600 frames, after the warm-up, and the frames shown a second.
frame() {
  dotnet "${5:-${probe[1]}}" "$3" --frames 600 --cards "$4" --window-size "$2" 2>/dev/null | awk -v n="$1@$2" '$1 == "stats" { print n, $5, $7 }' >>"$work/frame.txt"
}
# Start-up: from the start to the first frame on screen, read back from an X server of the window's own size
# (black until a window draws), each program started again and again in turn on a returning player's save.
for size in "${sizes[@]}"; do
  start_xvfb -br -screen 0 "${size}x24"
  "${probe[@]}" save "$work/start-native-$size" >/dev/null
  "${probe[@]}" save "$work/start-jit-$size" >/dev/null
  long=(--window-size "$size" --frames 100000)
  DISPLAY="$xvfb_display" python3 "$root/bench/first-frame.py" "$starts" \
    "bare=${bare[*]} ${long[*]}" "bare-textured=${textured[*]} ${long[*]}" \
    "native=$work/native/doubledeck --data-dir $work/start-native-$size ${long[*]}" \
    "jit=${jit[*]} --data-dir $work/start-jit-$size ${long[*]}" | sed "s/^/$size: /" >>"$work/start.txt"
  kill "$xvfb_pid"
done

for ((i = 0; i < rounds; i++)); do
  for size in "${sizes[@]}"; do
    "${probe[@]}" save "$work/board-native$i-$size" >/dev/null
    "${probe[@]}" save "$work/board-jit$i-$size" >/dev/null
    board bare "$size" "${bare[@]}"
    board bare-textured "$size" "${textured[@]}"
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
# kinds NAME: the median of each kind of mapping over the rounds, largest first, in MB.
kinds() {
  awk -v n="$1" '$1 == n { for (f = 5; f <= NF; f++) { split($f, kv, "="); print kv[1], kv[2] } }' "$work/board.txt" |
    sort -k1,1 -k2,2n | awk '{ v[$1] = v[$1] " " $2; c[$1]++ } END { for (k in v) { split(substr(v[k], 2), a, " "); print a[int((c[k] + 1) / 2)], k } }' |
    sort -rn | awk '{ printf "%s %.1f, ", $2, $1 / 1024 }' | sed 's/, $//'
}
for size in "${sizes[@]}"; do
  echo "at $size:"
  grep "^$size: " "$work/start.txt" | sed "s/^$size: /  /"
  b=$(median "$work/board.txt" "bare@$size" 2); t=$(median "$work/board.txt" "bare-textured@$size" 2)
  for name in native jit; do
    m=$(median "$work/board.txt" "$name@$size" 2)
    echo "  peak memory with the board on screen: $name $m KB against bare $b KB, ratio $(ratio "$m" "$b");" \
      "against the textured bare window $t KB, ratio $(ratio "$m" "$t")"
  done
  for name in bare bare-textured native; do
    echo "    $name, where the peak lies (MB, medians): $(kinds "$name@$size")"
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
