#!/usr/bin/env bash
# Installs the game for one user like a desktop program: the native executable with its data and
# window library, a launcher on PATH, the menu entry, the icons and the software-centre metadata.
#   packaging/install.sh [--prefix DIR] [--from PUBLISHED]
# The prefix defaults to ~/.local, whose data part follows $XDG_DATA_HOME. Without --from it first
# publishes the native build. packaging/uninstall.sh with the same prefix removes it all again.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/layout.sh"
parse_layout "$@"

if [ -z "$from" ]; then
  from="$(mktemp -d)"
  trap 'rm -rf "$from"' EXIT
  dotnet publish "$here/../src/Doubledeck" -c Release -r linux-x64 -o "$from" --nologo -v q
fi
if [ ! -x "$from/doubledeck" ]; then echo "install: no doubledeck executable in $from" >&2; exit 2; fi

mkdir -p "$libdir" "$bindir" "$datadir/applications" "$datadir/metainfo"
rm -rf "${libdir:?}/data"
cp -R "$from/." "$libdir/"
ln -sfn "$libdir/doubledeck" "$bindir/doubledeck"
# The menu entry names the launcher by its full path, so it works whether or not the bin folder is on PATH.
sed "s|^Exec=doubledeck$|Exec=$bindir/doubledeck|" "$here/$app_id.desktop" >"$datadir/applications/$app_id.desktop"
cp "$here/$app_id.metainfo.xml" "$datadir/metainfo/"
"$libdir/doubledeck" --export-icons "$datadir/icons"
# No cache to refresh: the entry claims no file types, and desktops watch these folders themselves.
echo "installed doubledeck: $bindir/doubledeck"
