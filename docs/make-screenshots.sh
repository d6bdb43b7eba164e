#!/usr/bin/env bash
# Regenerates the screenshots in docs/ with the game itself, in a window on a virtual display.
# Needs xvfb-run (apt-get install -y xvfb). Run from anywhere: ./docs/make-screenshots.sh
set -euo pipefail
docs="$(cd "$(dirname "$0")" && pwd)"
root="$(dirname "$docs")"
dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
game="$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# shot NAME SIZE PREFS SCRIPT [more options]: a run on a fresh data folder holding PREFS (or none).
shot() {
  local name=$1 size=$2 prefs=$3 script=$4
  shift 4
  local dir="$work/$name"
  mkdir -p "$dir"
  if [ -n "$prefs" ]; then printf '%s' "$prefs" > "$dir/prefs.json"; fi
  xvfb-run -a -s '-screen 0 1200x2000x24' dotnet "$game" --data-dir "$dir" --seed 7 \
    --window-size "$size" --script "$docs/scripts/$script" --screenshot "$docs/$name.png" "$@" 2>/dev/null
  echo "docs/$name.png"
}

stack() { local IFS=,; echo "{\\\"_cards\\\":[$*]}"; }
n() { echo "{\\\"type\\\":0,\\\"value\\\":$1}"; }
star='{\"type\":1,\"value\":0}'
bomb() { echo "{\\\"type\\\":2,\\\"value\\\":$1}"; }

consented='{"ints":{"ConsentActive":1},"strings":{}}'
# Level 3: stars and bombs are in play. One stack is full, one ends in a run that the drawn 2 sets off.
midgame="{\"ints\":{\"ConsentActive\":1,\"Level\":3,\"Score\":18640,\"BEST_SCORE\":24512,\"ScoreToNextLevel\":20000,\"ElapsedScoreForNextLevel\":12640,\"ScoreMultiplexer\":2},\"strings\":{\
\"Stack_0\":\"$(stack "$(n 1024)" "$(n 512)" "$(n 256)" "$(n 128)" "$(n 64)" "$(n 32)" "$(n 16)" "$(n 8)")\",\
\"Stack_1\":\"$(stack "$(n 128)" "$(n 32)" "$(n 16)" "$(n 8)" "$(n 4)" "$(n 2)")\",\
\"Stack_2\":\"$(stack "$(n 256)" "$(bomb 64)")\",\
\"Stack_3\":\"$(stack "$(n 512)" "$(n 128)" "$(n 64)")\",\
\"Stack_4\":\"$(stack "$(n 16)")\",\
\"_drawer\":\"$(stack "$(n 2)" "$star" "$(bomb 8)")\",\
\"_bombCardDrawer\":\"True\"}}"

shot consent 540x960 "" consent.txt
shot fresh-board 540x960 "" fresh-board.txt
shot fresh-board-1080 1080x1920 "" fresh-board.txt
shot mid-game 540x960 "$midgame" mid-game.txt --frames 185
shot mid-game-1080 1080x1920 "$midgame" mid-game.txt --frames 185
shot more 540x960 "$consented" more.txt
shot rewarded-advert 540x960 "$midgame" rewarded-advert.txt
