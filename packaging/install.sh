#!/usr/bin/env bash
# Installs the game for one user like a desktop program: the native executable with its data and
# window library, a launcher on PATH, the menu entry, the icons, the software-centre metadata, the
# manual page and the bash and zsh completions.
#   packaging/install.sh [--prefix DIR] [--destdir DIR] [--games] [--from PUBLISHED]
# The prefix defaults to ~/.local, whose data part follows $XDG_DATA_HOME. --destdir writes the files
# under DIR as if DIR were the root (for a package), --games uses PREFIX/games, PREFIX/lib/games and
# PREFIX/share/games.
# Without --from it first publishes the native build. packaging/uninstall.sh with the same options
# removes it all again.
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

d="$destdir"
mkdir -p "$d$libdir" "$d$bindir" "$d$datadir/applications" "$d$datadir/metainfo" "$d$mandir" "$d$bashdir" "$d$zshdir"
rm -rf "${d}${libdir:?}/data"
cp -R "$from/." "$d$libdir/"
# The game reads its data beside the executable; where the data has a place of its own, a link leads there.
if [ -n "$sharedir" ]; then
  rm -rf "${d}${sharedir:?}"
  mkdir -p "$(dirname "$d$sharedir")"
  mv "$d$libdir/data" "$d$sharedir"
  ln -sr "$d$sharedir" "$d$libdir/data"
fi
# Relative, so the link holds wherever the tree is staged or moved.
ln -sfnr "$d$libdir/doubledeck" "$d$bindir/doubledeck"
# The menu entry names the launcher by its full path, so it works whether or not the bin folder is on PATH.
sed "s|^Exec=doubledeck$|Exec=$bindir/doubledeck|" "$here/$app_id.desktop" >"$d$datadir/applications/$app_id.desktop"
cp "$here/$app_id.metainfo.xml" "$d$datadir/metainfo/"
cp "$here/doubledeck.6" "$d$mandir/"
cp "$here/completions/doubledeck.bash" "$d$bashdir/doubledeck"
cp "$here/completions/_doubledeck" "$d$zshdir/"
"$d$libdir/doubledeck" --export-icons "$d$datadir/icons"
# No cache to refresh: the entry claims no file types, and desktops watch these folders themselves.
echo "installed doubledeck: $d$bindir/doubledeck"
