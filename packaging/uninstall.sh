#!/usr/bin/env bash
# Removes what packaging/install.sh put under the same prefix; the player's saved game stays.
#   packaging/uninstall.sh [--prefix DIR] [--destdir DIR] [--games]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/layout.sh"
parse_layout "$@"

d="$destdir"
rm -rf "${d}${libdir:?}"
if [ -n "$sharedir" ]; then rm -rf "${d}${sharedir:?}"; fi
if [ -L "$d$bindir/doubledeck" ]; then rm -f "$d$bindir/doubledeck"; fi
rm -f "$d$datadir/applications/$app_id.desktop" "$d$datadir/metainfo/$app_id.metainfo.xml" \
  "$d$mandir/doubledeck.6" "$d$bashdir/doubledeck" "$d$zshdir/_doubledeck"
for icon in "$d$datadir"/icons/hicolor/*/apps/"$app_id.png"; do
  if [ -e "$icon" ]; then rm -f "$icon"; fi
done
prefix_lib="$d$prefix/lib"
# Leave no folder the install made and nothing else uses.
for dir in "$d$datadir"/icons/hicolor/*/apps "$d$datadir"/icons/hicolor/* "$d$datadir/icons/hicolor" "$d$datadir/icons" \
  "$d$datadir/applications" "$d$datadir/metainfo" "$d$mandir" "$(dirname "$d$mandir")" "$d$bashdir" "$(dirname "$d$bashdir")" \
  "$d$zshdir" "$(dirname "$d$zshdir")" ${sharedir:+"$(dirname "$d$sharedir")"} "$d$datadir" "$d$bindir" "$(dirname "$d$libdir")" "$prefix_lib"; do
  if [ -d "$dir" ]; then rmdir --ignore-fail-on-non-empty "$dir"; fi
done
echo "removed doubledeck from $prefix"
