#!/usr/bin/env bash
# Regenerates the screenshots in docs/ with the game itself, in a window on a virtual display.
# Needs xvfb-run (apt-get install -y xvfb). Run from anywhere: ./docs/make-screenshots.sh [NAME ...]
# (with names, only those pictures are made).
set -euo pipefail
docs="$(cd "$(dirname "$0")" && pwd)"
root="$(dirname "$docs")"
dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
game="$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
wanted=" $* "

# shot NAME SIZE PREFS SCRIPT [more options]: a run on a fresh data folder holding PREFS (or none).
# A script that ends while cards still move is pictured as it stands, so its last wait picks the moment.
shot() {
  local name=$1 size=$2 prefs=$3 script=$4
  shift 4
  if [ "$wanted" != "  " ] && [[ "$wanted" != *" $name "* ]]; then return; fi
  local dir="$work/$name"
  mkdir -p "$dir"
  if [ -n "$prefs" ]; then printf '%s' "$prefs" > "$dir/prefs.json"; fi
  xvfb-run -a -s '-screen 0 1200x2000x24' dotnet "$game" --data-dir "$dir" --seed 7 \
    --window-size "$size" --script "$docs/scripts/$script" --screenshot "$docs/$name.png" "$@" 2>/dev/null
  echo "docs/$name.png"
}

# career_shot NAME SIZE GAMES SCRIPT [more options]: as shot, on the folder a greedy bot left after GAMES games,
# on a virtual screen of $screen; with $fullscreen set, the window remembers being fullscreen and fills it.
career_shot() {
  local name=$1 size=$2 games=$3 script=$4
  local screen=${screen:-2000x2000}
  shift 4
  if [ "$wanted" != "  " ] && [[ "$wanted" != *" $name "* ]]; then return; fi
  local dir="$work/$name"
  dotnet "$game" --headless --data-dir "$dir" --seed 7 --bot greedy --games "$games" >/dev/null
  if [ -n "${fullscreen:-}" ]; then
    printf '{"x":40,"y":40,"width":1280,"height":720,"fullscreen":true}' > "$dir/window.json"
  fi
  xvfb-run -a -s "-screen 0 ${screen}x24" dotnet "$game" --data-dir "$dir" --seed 7 \
    --window-size "$size" --script "$docs/scripts/$script" --screenshot "$docs/$name.png" "$@" 2>/dev/null
  echo "docs/$name.png"
}

# Save texts, escaped for a JSON string: stack CARD..., n VALUE (a numbered card), nums VALUE... (a stack of them).
stack() { local IFS=,; echo "{\\\"_cards\\\":[$*]}"; }
n() { echo "{\\\"type\\\":0,\\\"value\\\":$1}"; }
nums() { local cards=() v; for v in "$@"; do cards+=("$(n "$v")"); done; stack "${cards[@]}"; }
star='{\"type\":1,\"value\":0}'
bomb() { echo "{\\\"type\\\":2,\\\"value\\\":$1}"; }

# save INTS STRINGS: a save file of a game in play (consent answered) with these extra entries.
save() { echo "{\"ints\":{\"ConsentActive\":1${1:+,$1}},\"strings\":{$2}}"; }

consented="$(save "" "")"
# A board with one stack full and one ending in a run that the drawn 2 sets off; at level 3, stars and bombs are in play.
board="\
\"Stack_0\":\"$(nums 1024 512 256 128 64 32 16 8)\",\
\"Stack_1\":\"$(nums 128 32 16 8 4 2)\",\
\"Stack_2\":\"$(stack "$(n 256)" "$(bomb 64)")\",\
\"Stack_3\":\"$(nums 512 128 64)\",\
\"Stack_4\":\"$(nums 16)\",\
\"_drawer\":\"$(stack "$(n 2)" "$star" "$(bomb 8)")\",\
\"_bombCardDrawer\":\"True\""
midgame="$(save '"Level":3,"Score":18640,"BEST_SCORE":24512,"ElapsedScoreForNextLevel":4640,"ScoreMultiplexer":2' "$board")"
# A run of 16, 8, 4, 2 that the drawn 2 folds up: the second and later merges pop up their combo.
combo="$(save '"Level":2,"Score":3120,"BEST_SCORE":9870,"ElapsedScoreForNextLevel":2100' "\
\"Stack_0\":\"$(nums 64 32)\",\
\"Stack_1\":\"$(nums 256 16 8 4 2)\",\
\"Stack_2\":\"$(nums 128 64)\",\
\"Stack_3\":\"$(nums 8)\",\
\"_drawer\":\"$(nums 2 16 4)\",\
\"_bombCardDrawer\":\"True\"")"
# Four points short of level 2, where bombs come in: the first merge levels up.
levelup="$(save '"Level":1,"Score":4996,"BEST_SCORE":6410,"ElapsedScoreForNextLevel":4996' "\
\"Stack_0\":\"$(nums 32 8)\",\
\"Stack_1\":\"$(nums 128 2)\",\
\"Stack_2\":\"$(nums 16)\",\
\"_drawer\":\"$(nums 2 4 8)\",\
\"_bombCardDrawer\":\"True\"")"
# The largest numbers a player can reach: a ten-digit score and best, a level and a multiplier past a billion.
huge="$(save '"Level":2147483647,"Score":2147483647,"BEST_SCORE":2147483647,"ElapsedScoreForNextLevel":0,"ScoreMultiplexer":2147483647,"Coins":2147483647' "$board")"
# Four full stacks and one a card short; the 4 fills it and the 8 after it fits nowhere (its keys after a prefix).
blocked_board() { echo "\
\"$1Stack_0\":\"$(nums 2 4 2 4 2 4 2 4)\",\
\"$1Stack_1\":\"$(nums 4 2 4 2 4 2 4 2)\",\
\"$1Stack_2\":\"$(nums 2 4 2 4 2 4 2 4)\",\
\"$1Stack_3\":\"$(nums 4 2 4 2 4 2 4 2)\",\
\"$1Stack_4\":\"$(nums 2 4 2 4 2 4 2)\",\
\"$1_drawer\":\"$(nums 4 8)\",\
\"$1_bombCardDrawer\":\"True\""; }
blocked() { save "${2:-\"Score\":21864,\"BEST_SCORE\":30472},\"Level\":4,\"AdsPassLeftCount\":$1" "$(blocked_board "")"; }
# Today's scored daily begun and one move from its end, after a streak of four days to yesterday (dates in UTC, as the game reads them).
daily_ending="$(save "\"GUIDE_TIPS\":31,\"DAILY_LAST_DATE\":$(date -u +%Y%m%d),\"DAILY_FINISHED_DATE\":$(date -u -d yesterday +%Y%m%d),\"DAILY_STREAK\":4,\"DAILY_LONGEST_STREAK\":6,\"DAILY_DAYS\":11,\"DAILY_BEST\":30472,\"DAILY_LAST_SCORE\":18210,\"DAILY.Score\":21864,\"DAILY.BEST_SCORE\":30472,\"DAILY.Level\":4,\"DAILY.GAME_MERGES\":296,\"DAILY.GAME_LONGEST_COMBO\":4,\"DAILY.GAME_2048S\":0,\"DAILY.GAME_HIGHEST_CARD\":1024" \
  "$(blocked_board DAILY.),\"DAILY._deck\":\"a890d362c017256b\"")"

shot consent 540x960 "" consent.txt
shot consent-focus 540x960 "" consent-focus.txt
shot fresh-board 540x960 "" fresh-board.txt
shot fresh-board-1080 1080x1920 "" fresh-board.txt
shot mid-game 540x960 "$midgame" mid-game.txt
shot mid-game-1080 1080x1920 "$midgame" mid-game.txt
shot narrow 400x960 "$midgame" mid-game.txt
shot landscape 1600x900 "$midgame" mid-game.txt
shot hud-ten-digits 540x960 "$huge" settle.txt
shot combo 540x960 "$combo" combo.txt
shot level-up 540x960 "$levelup" level-up.txt
# A game that merged its way to level 4 without a 2048: the panel shows this game's figures beside its score.
shot game-over 540x960 "$(blocked 5 '"Score":21864,"BEST_SCORE":30472,"GAME_MERGES":296,"GAME_LONGEST_COMBO":4,"GAME_2048S":0,"GAME_HIGHEST_CARD":1024')" game-over.txt
shot game-over-ten-digits 540x960 "$(blocked 5 '"Score":2147483640,"BEST_SCORE":2147483647')" game-over.txt
shot interstitial 540x960 "$(blocked 0)" interstitial.txt
shot more 540x960 "$consented" more.txt
shot enter-code 540x960 "$consented" enter-code.txt
shot daily 540x960 "$(save '"GUIDE_TIPS":31' "")" daily.txt
shot daily-game-over 540x960 "$daily_ending" daily-game-over.txt
shot daily-share 540x960 "$daily_ending" daily-share.txt
shot menu 540x960 "$midgame" menu.txt
shot rewarded-advert 540x960 "$midgame" rewarded-advert.txt
shot hint 540x960 "$midgame" hint.txt
shot stats-fresh 540x960 "$consented" stats.txt
career_shot stats 540x960 50 stats.txt
career_shot replay 540x960 10 replay.txt
career_shot stats-1080 1080x1920 50 stats.txt
screen=1920x1080 fullscreen=1 career_shot wide-1920 1280x720 50 wide.txt

# The guided first game, step by step: a script's run starts without it, so --guide asks for it.
for step in 1 2 3 4 5; do shot "guide-$step" 540x960 "$consented" "guide-$step.txt" --guide; done
# Holders keep the number of the card they took; here a 16 and a 64 (their face colours, as the save keeps them).
holder() { echo "{\\\"isFilled\\\":true,\\\"color\\\":{\\\"r\\\":$1,\\\"g\\\":$2,\\\"b\\\":$3,\\\"a\\\":1}}"; }
empty_holder='{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}'
holders="\"_discarder\":\"{\\\"_saves\\\":[$(holder 0.8039216 0.22352941 0.3137255),$(holder 0.63529414 0.07450981 0.69803923),$empty_holder]}\""
shot holder-numbers 540x960 "$(save '"Level":3,"Score":18640,"BEST_SCORE":24512,"ElapsedScoreForNextLevel":4640,"ScoreMultiplexer":2' "$board,$holders")" settle.txt
shot multiplier-note 540x960 "$midgame" multiplier-note.txt
# This game's figures, and a best beaten: the score has counted up and NEW BEST! has had its moment.
shot game-over-new-best 540x960 "$(blocked 5 '"Score":31264,"BEST_SCORE":30472,"GAME_MERGES":412,"GAME_LONGEST_COMBO":6,"GAME_2048S":1,"GAME_HIGHEST_CARD":2048')" game-over-new-best.txt
shot settings 540x960 "$consented" settings.txt
shot colour-blind 540x960 "$(save '"Level":3,"Score":18640,"BEST_SCORE":24512,"ElapsedScoreForNextLevel":4640,"ScoreMultiplexer":2,"SETTINGS_COLOUR_BLIND_PALETTE":1' "$board,$holders")" settle.txt
# Reduced motion: the combo pop-up stands still at full size, no pop and no rise.
shot reduced-motion 540x960 "$(save '"Level":2,"Score":3120,"BEST_SCORE":9870,"ElapsedScoreForNextLevel":2100,"SETTINGS_REDUCED_MOTION":1' "\
\"Stack_0\":\"$(nums 64 32)\",\
\"Stack_1\":\"$(nums 256 16 8 4 2)\",\
\"Stack_2\":\"$(nums 128 64)\",\
\"Stack_3\":\"$(nums 8)\",\
\"_drawer\":\"$(nums 2 16 4)\",\
\"_bombCardDrawer\":\"True\"")" reduced-motion.txt
# The board, the game over, the settings and the guide's first step in German and Russian, small and large.
in_language() { printf '%s' "$2" | sed "s/\"strings\":{/\"strings\":{\"SETTINGS_LANGUAGE\":\"$1\",/; s/,}}\$/}}/"; }
for lang in de ru; do
  for size in 540x960 1080x1920; do
    suffix="$lang"; [ "$size" = 1080x1920 ] && suffix="$lang-1080"
    shot "mid-game-$suffix" "$size" "$(in_language "$lang" "$midgame")" mid-game.txt
    shot "game-over-$suffix" "$size" "$(in_language "$lang" "$(blocked 5 '"Score":31264,"BEST_SCORE":30472,"GAME_MERGES":412,"GAME_LONGEST_COMBO":6,"GAME_2048S":1,"GAME_HIGHEST_CARD":2048')")" game-over-new-best.txt
    shot "settings-$suffix" "$size" "$(in_language "$lang" "$consented")" settings.txt
    shot "guide-1-$suffix" "$size" "$(in_language "$lang" "$consented")" guide-1.txt --guide
  done
done
# The strip shown while nothing can be saved: the save folder lies under a file.
if [ "$wanted" = "  " ] || [[ "$wanted" == *" unsaved-540 "* ]]; then
  mkdir -p "$work/unsaved" && echo "in the way" > "$work/unsaved/file"
  xvfb-run -a -s '-screen 0 1200x2000x24' dotnet "$game" --data-dir "$work/unsaved/file/save" --seed 7 \
    --window-size 540x960 --script "$docs/scripts/settle.txt" --screenshot "$docs/unsaved-540.png" 2>/dev/null
  echo "docs/unsaved-540.png"
fi
# A first window on a 3840 x 2160 screen at 192 dpi opens at the desktop's scale, 1080 x 1920.
if [ "$wanted" = "  " ] || [[ "$wanted" == *" hidpi-192 "* ]]; then
  mkdir -p "$work/hidpi" && printf '%s' "$consented" > "$work/hidpi/prefs.json"
  xvfb-run -a -s '-screen 0 3840x2160x24 -dpi 192' dotnet "$game" --data-dir "$work/hidpi" --seed 7 \
    --script "$docs/scripts/settle.txt" --screenshot "$docs/hidpi-192.png" 2>/dev/null
  echo "docs/hidpi-192.png"
fi
