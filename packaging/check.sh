#!/usr/bin/env bash
# Publishes the native executable and checks it plays like the JIT build: a seeded headless bot game
# gives the same lines, and a scripted windowed run gives the same picture (when xvfb-run is installed).
# Does the same for the Windows build under Wine, and installs, plays and uninstalls its installer
# there; builds the Debian package twice to the same checksum and lints it (installing, playing and
# removing it in CI), then installs the game into a temporary prefix, validates the desktop files and
# removes it again.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d)"
# Where CI installed the tools (DOUBLEDECK_REQUIRE_DISPLAY=1), a check that cannot run fails instead of skipping.
skip() {
  if [ "${DOUBLEDECK_REQUIRE_DISPLAY:-}" = 1 ]; then echo "$1: cannot run ($2)"; exit 1; fi
  echo "$1: skipped ($2)"
}
trap 'rm -rf "$work"' EXIT
# A published folder's notice file: every placeholder filled, the runtime's notices in it, and every
# file it names there (the tests check that every part shipped has its paragraph).
notices() {
  local dir="$1" executable="$2" native="$3" file="$1/NOTICES.txt" name
  if [ ! -s "$file" ]; then echo "$4: no NOTICES.txt"; exit 1; fi
  if grep -q -E '@[A-Z_]+@' "$file"; then echo "$4: NOTICES.txt has a blank left: $(grep -m1 -o -E '@[A-Z_]+@' "$file")"; exit 1; fi
  if ! grep -q -x "Files: $executable" "$file" || ! grep -q -x "Files: $native" "$file" || ! grep -q 'License notice for zlib-ng' "$file"; then
    echo "$4: NOTICES.txt lacks the executable's, the runtime's or the window library's paragraphs"; exit 1
  fi
  for name in $(sed -n 's/^Files: //p' "$file" | tr ' ' '\n' | grep -v -x '\*' | sort -u); do
    if [ ! -e "$dir/$name" ]; then echo "$4: NOTICES.txt names $name, which the folder does not hold"; exit 1; fi
  done
}

log="$work/publish.log"
if ! dotnet publish "$root/src/Doubledeck" -c Release -r linux-x64 -o "$work/native" --nologo >"$log" 2>&1; then
  cat "$log"; exit 1
fi
if grep -E ' warning ' "$log"; then echo "native publish: warnings above"; exit 1; fi
beside="$(cd "$work/native" && ls -A | LC_ALL=C sort | tr '\n' ' ')"
if [ "$beside" != "NOTICES.txt data doubledeck libraylib.so " ]; then echo "native publish: unexpected files: $beside"; exit 1; fi
notices "$work/native" doubledeck libraylib.so "native publish"

dotnet build "$root/src/Doubledeck" -c Release --nologo -v q >/dev/null
jit=(dotnet "$root/src/Doubledeck/bin/Release/net10.0/doubledeck.dll")
native=("$work/native/doubledeck")

# The closing line's elapsed time is the only part that may differ (and Windows ends its lines with CR LF).
bot() { local dir; dir="$(mktemp -d -p "$work")"; "$@" --headless --data-dir "$dir" --bot greedy --games 2 --seed 3 | tr -d '\r' | sed -E 's/ in [0-9.]+ s$//'; }
bot "${jit[@]}" >"$work/jit.txt"
bot "${native[@]}" >"$work/native.txt"
if ! diff "$work/jit.txt" "$work/native.txt"; then echo "native bot game: lines differ from the JIT build's"; exit 1; fi
echo "native bot game: $(wc -l <"$work/native.txt") lines, the same as the JIT build's"

shot() {
  local dir; dir="$(mktemp -d -p "$work")"
  xvfb-run -a -s '-screen 0 1280x1024x24' "${@:2}" --data-dir "$dir" --seed 7 \
    --script "$root/docs/scripts/fresh-board.txt" --screenshot "$1" 2>"$1.log" || { cat "$1.log"; return 1; }
}
if command -v xvfb-run >/dev/null 2>&1; then
  shot "$work/jit.png" "${jit[@]}"
  shot "$work/native.png" "${native[@]}"
  if ! cmp -s "$work/jit.png" "$work/native.png"; then echo "native windowed run: its picture differs from the JIT build's"; exit 1; fi
  echo "native windowed run: the same picture as the JIT build's"
else
  skip "native windowed run" "no xvfb-run"
fi

# The Windows build, made here and run under Wine: the same lines, the same picture, one window program.
if [ -n "${WINE:-}" ] || WINE="$(command -v wine64 || ls /usr/lib/wine/wine64 2>/dev/null)"; then
  log="$work/windows.log"
  if ! dotnet publish "$root/src/Doubledeck" -c Release -r win-x64 -o "$work/windows" --nologo >"$log" 2>&1; then
    cat "$log"; exit 1
  fi
  if grep -E ' warning ' "$log"; then echo "windows publish: warnings above"; exit 1; fi
  beside="$(cd "$work/windows" && ls -A | LC_ALL=C sort | tr '\n' ' ')"
  if [ "$beside" != "NOTICES.txt data doubledeck.exe raylib.dll " ]; then echo "windows publish: unexpected files: $beside"; exit 1; fi
  notices "$work/windows" doubledeck.exe raylib.dll "windows publish"
  fonts="$(cd "$work/windows/data" && ls DejaVuSans-Bold.* | tr '\n' ' ')"
  if [ "$fonts" != "DejaVuSans-Bold.LICENSE DejaVuSans-Bold.ttf " ]; then echo "windows publish: the font or its licence is missing"; exit 1; fi
  kind="$(file -b "$work/windows/doubledeck.exe")"
  case "$kind" in *"(GUI)"*) ;; *) echo "windows publish: not a window program: $kind"; exit 1 ;; esac
  if command -v wrestool >/dev/null 2>&1; then
    if [ -z "$(wrestool -l --type=group_icon "$work/windows/doubledeck.exe")" ]; then echo "windows publish: no icon"; exit 1; fi
    if [ -z "$(wrestool -l --type=version "$work/windows/doubledeck.exe")" ]; then echo "windows publish: no version information"; exit 1; fi
    resource() { wrestool -x --raw --type="$1" "$work/windows/doubledeck.exe" | tr -d '\0'; }
    version="$(resource version)"
    if ! grep -q 'OriginalFilenamedoubledeck\.exe' <<<"$version" || grep -q 'doubledeck\.dll' <<<"$version"; then
      echo "windows publish: the version information does not name doubledeck.exe"; exit 1
    fi
    manifest="$(resource 24)"
    if ! grep -q '>PerMonitorV2<' <<<"$manifest" || [ "$(grep -c '<supportedOS ' <<<"$manifest")" -lt 4 ] || ! grep -q 'name="org.doubledeck.Doubledeck"' <<<"$manifest"; then
      echo "windows publish: the manifest lacks per-monitor DPI awareness, the supported Windows versions or the game's name"; exit 1
    fi
  else
    skip "windows icon and version" "no wrestool"
  fi
  echo "windows publish: $(du -k "$work/windows/doubledeck.exe" | cut -f1) KiB doubledeck.exe, $(du -k "$work/windows/raylib.dll" | cut -f1) KiB raylib.dll, $(du -sk "$work/windows/data" | cut -f1) KiB data; $kind"

  export WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
  wineserver="$(dirname "$WINE")/wineserver64"; [ -x "$wineserver" ] || wineserver="$(dirname "$WINE")/wineserver"
  trap '"$wineserver" -k 2>/dev/null || true; rm -rf "$work"' EXIT
  "$WINE" wineboot --init >/dev/null 2>&1
  windows=("$WINE" "$work/windows/doubledeck.exe")
  bot "${windows[@]}" >"$work/windows.txt"
  if ! diff "$work/native.txt" "$work/windows.txt"; then echo "windows bot game: lines differ from the Linux build's"; exit 1; fi
  echo "windows bot game under Wine: $(wc -l <"$work/windows.txt") lines, the same as the Linux build's"

  # The Windows branch of the save folder's lock, for real: a second game on a held folder leaves with status 2.
  held="$(mktemp -d -p "$work")"
  "${windows[@]}" --headless --data-dir "$held" --bot greedy --games 100000 --seed 1 >/dev/null 2>&1 &
  first=$!
  for _ in $(seq 300); do [ -s "$held/prefs.json" ] && break; sleep 0.1; done
  status=0; "${windows[@]}" --headless --data-dir "$held" --frames 10 >/dev/null 2>"$work/held.txt" || status=$?
  kill "$first"; wait "$first" 2>/dev/null || true
  if [ "$status" != 2 ] || ! grep -q "another game is using the save folder" "$work/held.txt"; then
    echo "windows lock: a second game on a held folder gave status $status: $(cat "$work/held.txt")"; exit 1
  fi
  echo "windows lock under Wine: a second game on a held folder is refused with status 2"

  if command -v xvfb-run >/dev/null 2>&1 && command -v compare >/dev/null 2>&1; then
    # Wine's desktop process, started by the runs above without a display, would serve the window and crash it.
    "$wineserver" -k 2>/dev/null || true; "$wineserver" -w
    shot "$work/windows.png" "${windows[@]}"
    differ="$(compare -metric AE "$work/jit.png" "$work/windows.png" null: 2>&1 || true)"
    pixels="$(identify -format '%[fx:w*h]' "$work/jit.png")"
    echo "windows windowed run under Wine: $differ of $pixels pixels differ from the Linux picture"
    # The same font and the same drawing code: at most one pixel in a thousand may differ (different GL drivers).
    if ! [ "$differ" -le $((pixels / 1000)) ] 2>/dev/null; then echo "windows windowed run: its picture differs from the Linux one"; exit 1; fi
  else
    skip "windows windowed run" "no xvfb-run or ImageMagick"
  fi
  "$wineserver" -k 2>/dev/null || true

  # The installer, installed silently for this user, the game played from where it went in its own save
  # folder, then uninstalled: only the saves, and what Windows itself keeps or clears at a restart, stay.
  if command -v makensis >/dev/null 2>&1; then
    setup="$("$root/packaging/setup.sh" "$work/setup" --from "$work/windows")"
    key='HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\org.doubledeck.Doubledeck'
    prefix_files() { (cd "$WINEPREFIX" && find drive_c -path drive_c/windows -prune -o -print | LC_ALL=C sort); }
    "$wineserver" -w
    prefix_files >"$work/wine-before.txt"
    "$WINE" "$setup" /S; "$wineserver" -w
    location="$("$WINE" reg query "$key" /v InstallLocation 2>/dev/null | tr -d '\r' | sed -n 's/^ *InstallLocation *REG_SZ *//p')"
    if [ -z "$location" ]; then echo "windows installer: no Apps & Features entry after installing"; exit 1; fi
    installed="$("$WINE" winepath -u "$location" | tr -d '\r')"
    notices "$installed" doubledeck.exe raylib.dll "windows installer"
    if ! grep -q -x 'Files: uninstall.exe' "$installed/NOTICES.txt"; then echo "windows installer: NOTICES.txt has no paragraph for the uninstaller"; exit 1; fi
    menu="$(cd "$WINEPREFIX/drive_c/users" && ls -d ./*/"AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Doubledeck.lnk" 2>/dev/null || true)"
    if [ -z "$menu" ]; then echo "windows installer: no Start-menu entry"; exit 1; fi
    "$WINE" "$installed/doubledeck.exe" --headless --bot greedy --games 2 --seed 3 | tr -d '\r' | sed -E 's/ in [0-9.]+ s$//' >"$work/installed.txt"
    if ! diff "$work/native.txt" "$work/installed.txt"; then echo "windows installer: the installed game plays differently"; exit 1; fi
    "$wineserver" -w
    "$WINE" "$installed/uninstall.exe" /S; "$wineserver" -w
    if "$WINE" reg query "$key" >/dev/null 2>&1; then echo "windows installer: the Apps & Features entry outlived the uninstall"; exit 1; fi
    # Kept: the save folder; the per-user programs folder, Windows' own; the uninstaller's copy in the
    # temporary folder, which Windows deletes at the next restart and Wine never restarts to.
    left="$(prefix_files | comm -13 "$work/wine-before.txt" - \
      | grep -v -E '^drive_c/users/[^/]+/(AppData/Local/Doubledeck(/.*)?|AppData/Local/Programs|Temp/~nsu[^/]*\.tmp(/Un\.exe)?)$' || true)"
    if [ -n "$left" ]; then echo "windows installer: uninstalling left $left"; exit 1; fi
    if [ -z "$(cd "$WINEPREFIX/drive_c/users" && ls ./*/AppData/Local/Doubledeck/prefs.json 2>/dev/null)" ]; then
      echo "windows installer: the game played from the install kept no save"; exit 1
    fi
    echo "windows installer: $(basename "$setup"), $(du -k "$setup" | cut -f1) KiB; installed silently for the user, the same games, uninstalled leaving only the saves"
    "$wineserver" -k 2>/dev/null || true
  else
    skip "windows installer" "no makensis"
  fi
else
  skip "windows build" "no wine64"
fi

# The Debian package: built, linted, and where CI allows it (CI=true, or DOUBLEDECK_DEB_INSTALL=1, as
# root) installed with dpkg, played, and removed again without a file left.
if command -v dpkg-deb >/dev/null 2>&1 && command -v lintian >/dev/null 2>&1; then
  deb="$("$root/packaging/deb.sh" "$work/deb" --from "$work/native")"
  # What lintian may say, each for a reason: the package closes no bug because it is not meant for
  # Debian's archive; raylib comes built in Raylib-cs's package, linked without -z now and with a
  # misspelt message of its own; the runtime NativeAOT links into the game is not built with fortify.
  lintian --pedantic -I --tag-display-limit 0 "$deb" 2>/dev/null | grep -v -x -F \
    -e 'W: doubledeck: initial-upload-closes-no-bugs [usr/share/doc/doubledeck/changelog.Debian.gz:1]' \
    -e 'I: doubledeck: hardening-no-bindnow [usr/lib/games/doubledeck/libraylib.so]' \
    -e 'I: doubledeck: spelling-error-in-binary suported supported [usr/lib/games/doubledeck/libraylib.so]' \
    -e 'I: doubledeck: hardening-no-fortify-functions [usr/lib/games/doubledeck/doubledeck]' >"$work/lintian.txt" || true
  if [ -s "$work/lintian.txt" ]; then cat "$work/lintian.txt"; echo "debian package: lintian has more to say than the four tags it may"; exit 1; fi
  echo "debian package: $(basename "$deb"), $(du -k "$deb" | cut -f1) KiB, lintian --pedantic -I: only the four tags it may"
  # Reproducible: the same sources, checked out in another folder and built from scratch there, give the same package.
  mkdir "$work/again"
  (cd "$root" && git ls-files -z --cached --others --exclude-standard \
    | while IFS= read -r -d '' file; do if [ -e "$file" ]; then printf '%s\0' "$file"; fi; done | xargs -0 cp --parents -t "$work/again")
  if ! dotnet publish "$work/again/src/Doubledeck" -c Release -r linux-x64 -o "$work/native-again" --nologo -v q >"$work/publish-again.log" 2>&1; then
    cat "$work/publish-again.log"; exit 1
  fi
  again="$("$work/again/packaging/deb.sh" "$work/deb-again" --from "$work/native-again")"
  sums="$(sha256sum "$deb" "$again" | cut -d' ' -f1 | sort -u)"
  if [ "$(wc -l <<<"$sums")" != 1 ]; then echo "debian package: two builds, two checksums: $(tr '\n' ' ' <<<"$sums")"; exit 1; fi
  echo "debian package: built twice, one checksum: sha256 $sums"
  if [ "${CI:-}" = true ] || [ "${DOUBLEDECK_DEB_INSTALL:-}" = 1 ]; then
    if [ "$(id -u)" != 0 ]; then echo "debian package: installing it needs root"; exit 1; fi
    if dpkg-query -W -f '${Status}' doubledeck 2>/dev/null | grep -q installed; then echo "debian package: doubledeck is installed here already; not touching it"; exit 1; fi
    dpkg -i "$deb" >/dev/null
    if [ ! -f /usr/share/games/doubledeck/DejaVuSans-Bold.ttf ] || [ ! -f /usr/lib/games/doubledeck/data/Board.json ]; then dpkg -P doubledeck >/dev/null; echo "debian package: the links to the data or the font lead nowhere"; exit 1; fi
    bot /usr/games/doubledeck | diff -q "$work/native.txt" - >/dev/null || { dpkg -P doubledeck >/dev/null; echo "debian package: the installed game plays differently"; exit 1; }
    if command -v xvfb-run >/dev/null 2>&1; then
      shot "$work/deb.png" /usr/games/doubledeck
      # The font is the one fonts-dejavu-core installed, through the package's link to it.
      cmp -s "$work/jit.png" "$work/deb.png" || { dpkg -P doubledeck >/dev/null; echo "debian package: the installed game draws differently"; exit 1; }
    fi
    files="$(dpkg-query -L doubledeck)"
    dpkg -P doubledeck >/dev/null
    left="$(while read -r file; do if [ -e "$file" ] && [ ! -d "$file" ]; then echo "$file"; fi; done <<<"$files")"
    if [ -n "$left" ]; then echo "debian package: removing it left $left"; exit 1; fi
    echo "debian package: installed with dpkg, the same games and picture, removed without a file left"
  else
    echo "debian package: install round trip skipped (it changes the system: CI=true or DOUBLEDECK_DEB_INSTALL=1 runs it)"
  fi
else
  skip "debian package" "no dpkg-deb or lintian"
fi

prefix="$work/prefix"
"$root/packaging/install.sh" --prefix "$prefix" --from "$work/native" >/dev/null
app=org.doubledeck.Doubledeck
for file in bin/doubledeck lib/doubledeck/libraylib.so lib/doubledeck/data/Board.json share/applications/$app.desktop \
  share/metainfo/$app.metainfo.xml share/icons/hicolor/16x16/apps/$app.png share/icons/hicolor/512x512/apps/$app.png \
  share/man/man6/doubledeck.6 share/bash-completion/completions/doubledeck share/zsh/site-functions/_doubledeck; do
  if [ ! -e "$prefix/$file" ]; then echo "install: $file is missing"; exit 1; fi
done
if ! grep -qx "Exec=$prefix/bin/doubledeck" "$prefix/share/applications/$app.desktop"; then echo "install: the menu entry does not start the installed game"; exit 1; fi
bot "$prefix/bin/doubledeck" | diff -q "$work/native.txt" - >/dev/null || { echo "install: the installed game plays differently"; exit 1; }
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$prefix/share/applications/$app.desktop"; else skip desktop-file-validate "not installed"; fi
if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net --pedantic "$prefix/share/metainfo/$app.metainfo.xml" >/dev/null; else skip "appstreamcli validate" "not installed"; fi
"$root/packaging/uninstall.sh" --prefix "$prefix" >/dev/null
left="$(cd "$prefix" && find . -mindepth 1 | head -5)"
if [ -n "$left" ]; then echo "uninstall: left behind: $left"; exit 1; fi
echo "install and uninstall: every file in place, the desktop files valid, nothing left behind"
