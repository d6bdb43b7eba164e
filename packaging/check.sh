#!/usr/bin/env bash
# Publishes the native executable and checks it plays like the JIT build: a seeded headless bot game
# gives the same lines, and a scripted windowed run gives the same picture (when xvfb-run is installed).
# Then installs it into a temporary prefix, validates the desktop files and removes it again.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

log="$work/publish.log"
if ! dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo >"$log" 2>&1; then
  cat "$log"; exit 1
fi
if grep -E ' warning ' "$log"; then echo "native publish: warnings above"; exit 1; fi
beside="$(cd "$work/native" && ls -A | sort | tr '\n' ' ')"
if [ "$beside" != "data doubledeck libraylib.so " ]; then echo "native publish: unexpected files: $beside"; exit 1; fi

dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
jit=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
native=("$work/native/doubledeck")

# The closing line's elapsed time is the only part that may differ.
bot() { local dir; dir="$(mktemp -d -p "$work")"; "$@" --headless --data-dir "$dir" --bot greedy --games 2 --seed 3 | sed -E 's/ in [0-9.]+ s$//'; }
bot "${jit[@]}" >"$work/jit.txt"
bot "${native[@]}" >"$work/native.txt"
if ! diff "$work/jit.txt" "$work/native.txt"; then echo "native bot game: lines differ from the JIT build's"; exit 1; fi
echo "native bot game: $(wc -l <"$work/native.txt") lines, the same as the JIT build's"

shot() {
  local dir; dir="$(mktemp -d -p "$work")"
  xvfb-run -a -s '-screen 0 1280x1024x24' "${@:2}" --data-dir "$dir" --seed 7 \
    --script "$root/docs/scripts/fresh-board.txt" --screenshot "$1" 2>/dev/null
}
if command -v xvfb-run >/dev/null 2>&1; then
  shot "$work/jit.png" "${jit[@]}"
  shot "$work/native.png" "${native[@]}"
  if ! cmp -s "$work/jit.png" "$work/native.png"; then echo "native windowed run: its picture differs from the JIT build's"; exit 1; fi
  echo "native windowed run: the same picture as the JIT build's"
else
  echo "native windowed run: skipped (no xvfb-run)"
fi

prefix="$work/prefix"
"$root/packaging/install.sh" --prefix "$prefix" --from "$work/native" >/dev/null
app=org.doubledeck.Doubledeck
for file in bin/doubledeck lib/doubledeck/libraylib.so lib/doubledeck/data/Board.json share/applications/$app.desktop \
  share/metainfo/$app.metainfo.xml share/icons/hicolor/16x16/apps/$app.png share/icons/hicolor/512x512/apps/$app.png; do
  if [ ! -e "$prefix/$file" ]; then echo "install: $file is missing"; exit 1; fi
done
if ! grep -qx "Exec=$prefix/bin/doubledeck" "$prefix/share/applications/$app.desktop"; then echo "install: the menu entry does not start the installed game"; exit 1; fi
bot "$prefix/bin/doubledeck" | diff -q "$work/native.txt" - >/dev/null || { echo "install: the installed game plays differently"; exit 1; }
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$prefix/share/applications/$app.desktop"; else echo "desktop-file-validate: skipped (not installed)"; fi
if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net --pedantic "$prefix/share/metainfo/$app.metainfo.xml" >/dev/null; else echo "appstreamcli validate: skipped (not installed)"; fi
"$root/packaging/uninstall.sh" --prefix "$prefix" >/dev/null
left="$(cd "$prefix" && find . -mindepth 1 | head -5)"
if [ -n "$left" ]; then echo "uninstall: left behind: $left"; exit 1; fi
echo "install and uninstall: every file in place, the desktop files valid, nothing left behind"
