#!/usr/bin/env bash
# Removes what packaging/install.sh put under the same prefix; the player's saved game stays.
#   packaging/uninstall.sh [--prefix DIR]
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/layout.sh"
parse_layout "$@"

rm -rf "${libdir:?}"
if [ -L "$bindir/doubledeck" ]; then rm -f "$bindir/doubledeck"; fi
rm -f "$datadir/applications/$app_id.desktop" "$datadir/metainfo/$app_id.metainfo.xml"
for icon in "$datadir"/icons/hicolor/*/apps/"$app_id.png"; do
  if [ -e "$icon" ]; then rm -f "$icon"; fi
done
# Leave no folder the install made and nothing else uses.
for dir in "$datadir"/icons/hicolor/*/apps "$datadir"/icons/hicolor/* "$datadir/icons/hicolor" "$datadir/icons" \
  "$datadir/applications" "$datadir/metainfo" "$datadir" "$bindir" "$(dirname "$libdir")"; do
  if [ -d "$dir" ]; then rmdir --ignore-fail-on-non-empty "$dir"; fi
done
echo "removed doubledeck from $prefix"
