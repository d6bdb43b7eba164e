#!/usr/bin/env bash
# The display server killed under a game in play, RUNS times: the game in a plain window (sleeping
# between frames as a player's does) takes a card key every 50 to 300 ms, so saves are written and
# the window is woken from other threads, and its Xvfb is killed at a random moment 1.5 to 4.5 s in.
# Prints each run's exit status, or "hang" when the game has not ended 20 s after the kill, and the totals.
#   bench/lost-display.sh RUNS [JIT | NATIVE_DIR]    (JIT, the default: the Release build, built here)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
runs="${1:-30}"
dotnet build "$root/bench/Doubledeck.WindowProbe" -c Release --nologo -v q >/dev/null
probe=(dotnet "$root/bench/Doubledeck.WindowProbe/bin/Release/net10.0/Doubledeck.WindowProbe.dll")
if [[ "${2:-JIT}" == JIT ]]; then
  dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
  game=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
else
  game=("$2/doubledeck")
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
declare -A seen=()
for ((i = 1; i <= runs; i++)); do
  exec {fd}<> <(:)
  Xvfb -displayfd "$fd" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb=$!
  read -r -u "$fd" number
  exec {fd}>&-
  export DISPLAY=":$number"
  "${probe[@]}" save "$work/save$i" --cards 8 >/dev/null
  "${game[@]}" --data-dir "$work/save$i" >/dev/null 2>"$work/err$i" &
  pid=$!
  xdotool search --sync --onlyvisible --name Doubledeck >/dev/null 2>&1 || true
  xdotool mousemove 270 300 2>/dev/null || true
  until=$(awk -v r="$RANDOM" -v now="$(date +%s.%N)" 'BEGIN { printf "%.2f", now + 1.5 + 3 * r / 32768 }')
  while awk -v until="$until" -v now="$(date +%s.%N)" 'BEGIN { exit !(now < until) }'; do
    xdotool key "$((RANDOM % 5 + 1))" 2>/dev/null || true
    sleep "0.$((RANDOM % 25 + 5))"
  done
  kill "$xvfb"
  wait "$xvfb" 2>/dev/null || true
  outcome=hang
  for ((t = 0; t < 200; t++)); do
    if ! kill -0 "$pid" 2>/dev/null; then
      status=0
      wait "$pid" || status=$?
      outcome="exit $status"
      break
    fi
    sleep 0.1
  done
  if [[ $outcome == hang ]]; then
    kill -9 "$pid"
    wait "$pid" 2>/dev/null || true
  fi
  echo "run $i: $outcome (score $(grep -o "\"Score\": *[0-9]*" "$work/save$i/prefs.json" | grep -o "[0-9]*$")): $(grep -v '^info:' "$work/err$i" | head -c 200 | tr '\n' ' ')"
  seen[$outcome]=$((${seen[$outcome]:-0} + 1))
done
summary=""
for outcome in "${!seen[@]}"; do summary+="${summary:+, }$outcome: ${seen[$outcome]}"; done
echo "$runs runs: $summary"
