#!/usr/bin/env bash
# Builds the Windows installer from the Windows publish, with NSIS's makensis (Debian's nsis):
#   packaging/setup.sh OUTDIR [--from PUBLISHED]
# gives OUTDIR/doubledeck-VERSION-setup.exe, which installs the game for the user who runs it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/published.sh"
take_published setup.sh win-x64 "$@"
if [ ! -f "$from/doubledeck.exe" ]; then echo "setup: no doubledeck.exe in $from" >&2; exit 2; fi
version="$(dotnet msbuild "$here/../src/Doubledeck" -getProperty:Version)"

# The installed folder also holds the uninstaller, NSIS's program: the notice file gains its paragraph,
# its copyright as Debian's nsis package gives it, before the licence texts.
nsis=/usr/share/doc/nsis/copyright
if [ ! -f "$nsis" ]; then echo "setup: no $nsis (apt-get install nsis)" >&2; exit 2; fi
cp -R "$from" "$work/stage"
from="$work/stage"
copyright="$(awk 'BEGIN { RS = "" } /^Files: \*\n/ { sub(/^.*\nCopyright:/, "Copyright:"); sub(/\nLicense:.*$/, ""); print; exit }' "$nsis")"
awk -v nsis="Files: uninstall.exe
$copyright
License: Zlib
Comment: NSIS, the program of the uninstaller and of the installer that put the game here." \
  'BEGIN { RS = ""; ORS = "\n\n" } /^License: / && !done { print nsis; done = 1 } { print }' "$from/NOTICES.txt" | sed '$d' >"$work/NOTICES.txt"
mv "$work/NOTICES.txt" "$from/NOTICES.txt"

# What the installer writes and the uninstaller takes away again, file by file, in NSIS's words.
(cd "$from" && find . -mindepth 1 -type d | sort | sed 's|^\./||') >"$work/dirs"
(cd "$from" && find . -type f | sort | sed 's|^\./||') >"$work/files"
{
  echo "File \"$from/*.*\""
  while read -r dir; do
    echo "SetOutPath \"\$INSTDIR\\${dir//\//\\}\""
    echo "File \"$from/$dir/*.*\""
  done <"$work/dirs"
  echo "SetOutPath \"\$INSTDIR\""
} >"$work/files.nsh"
{
  while read -r file; do echo "Delete \"\$INSTDIR\\${file//\//\\}\""; done <"$work/files"
  sort -r "$work/dirs" | while read -r dir; do echo "RMDir \"\$INSTDIR\\${dir//\//\\}\""; done
} >"$work/files.nsh.uninstall"

# The installer shows the game's own icon, taken from the executable (icoutils' wrestool).
if ! command -v wrestool >/dev/null 2>&1; then echo "setup: no wrestool (apt-get install icoutils)" >&2; exit 2; fi
wrestool -x --type=group_icon "$from/doubledeck.exe" -o "$work/doubledeck.ico"

mkdir -p "$out"
setup="$(cd "$out" && pwd)/doubledeck-$version-setup.exe"
makensis -V2 -DVERSION="$version" -DFROM="$from" -DOUTFILE="$setup" -DFILES="$work/files.nsh" -DICON="$work/doubledeck.ico" "$here/windows/doubledeck.nsi" >"$work/makensis.log" 2>&1 \
  || { cat "$work/makensis.log"; exit 1; }
echo "$setup"
