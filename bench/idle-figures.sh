#!/usr/bin/env bash
# Processor time of a still window over 20 s: the bare Raylib window drawing every frame, the same
# window waiting for events, and the game (JIT and native) on a prepared 30-card board, all at once
# under one Xvfb, ROUNDS times; prints each median and its ratio to the event-waiting window.
#   bench/idle-figures.sh [ROUNDS] [JIT_DIR NATIVE_DIR]    (default 3; the game's folders are built when not given)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
rounds="${1:-3}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
dotnet build "$root/bench/Doubledeck.WindowProbe" -c Release --nologo -v q >/dev/null
if [[ $# -ge 3 ]]; then
  jitdir=$2 nativedir=$3
else
  dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
  dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo -v q >/dev/null
  jitdir="$root/src/Doubledeck/bin/Release/net10.0" nativedir="$work/native"
fi
probe=(dotnet "$root/bench/Doubledeck.WindowProbe/bin/Release/net10.0/Doubledeck.WindowProbe.dll")
display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb; rm -rf "$work"' EXIT
sleep 1
export DISPLAY="$display"
ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
hz=$(getconf CLK_TCK)
for ((i = 0; i < rounds; i++)); do
  "${probe[@]}" save "$work/jit$i" >/dev/null
  "${probe[@]}" save "$work/native$i" >/dev/null
  declare -A pids=()
  "${probe[@]}" bare --frames 100000000 >/dev/null 2>&1 & pids[bare]=$!
  "${probe[@]}" bare --wait-events --frames 100000000 >/dev/null 2>&1 & pids[waiting]=$!
  dotnet "$jitdir/doubledeck.dll" --data-dir "$work/jit$i" >/dev/null 2>&1 & pids[jit]=$!
  "$nativedir/doubledeck" --data-dir "$work/native$i" >/dev/null 2>&1 & pids[native]=$!
  # Start-up and the splash are over by then; only the still board is measured.
  sleep 8
  declare -A before=()
  for name in "${!pids[@]}"; do before[$name]=$(ticks "${pids[$name]}"); done
  sleep 20
  for name in "${!pids[@]}"; do
    echo "$name $(echo "($(ticks "${pids[$name]}") - ${before[$name]}) / $hz" | bc -l)" >>"$work/idle.txt"
    kill "${pids[$name]}"
  done
  wait "${pids[@]}" 2>/dev/null || true
  unset pids before
done
median() { awk -v n="$1" '$1 == n { print $2 }' "$work/idle.txt" | sort -g | awk '{ v[NR] = $1 } END { printf "%.3f", v[int((NR + 1) / 2)] }'; }
w=$(median waiting)
for name in bare waiting jit native; do
  m=$(median $name)
  echo "idle $name: $m s of processor time in 20 s, $(echo "$m - $w" | bc -l | awk '{ printf "%+.3f", $1 }') s against the event-waiting window"
done
