#!/usr/bin/env bash
# Builds the Debian package from the native publish:
#   packaging/deb.sh OUTDIR [--from PUBLISHED]
# gives OUTDIR/doubledeck_VERSION-1_amd64.deb: the program in /usr/lib/games/doubledeck, its data in
# /usr/share/games/doubledeck, the command /usr/games/doubledeck, the menu entry, icons, metadata,
# manual page and completions, and the font taken from fonts-dejavu-core instead of a copy of it.
# The same published folder gives the same package, byte for byte: every time in it is the
# changelog's date (SOURCE_DATE_EPOCH).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
source "$here/published.sh"
take_published deb.sh linux-x64 "$@"
# The game's version and the package's first revision of it.
version="$("$from/doubledeck" --version)"
version="$(cut -d' ' -f2 <<<"${version%%$'\n'*}")-1"
changed="$(sed -n 's/^ -- .*>  //p' "$here/debian/changelog" | head -n 1)"
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(date -u -d "$changed" +%s)}"
root="$work/root"
"$here/install.sh" --destdir "$root" --prefix /usr --games --from "$from" >/dev/null
lib="$root/usr/lib/games/doubledeck"
share="$root/usr/share/games/doubledeck"

# A library is not a program, and carries no symbols in a package.
chmod 0644 "$lib/libraylib.so"
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"
strip --remove-section=.comment "$lib/doubledeck"
# The font comes from its own package: the game reads it through a link.
rm "$share/DejaVuSans-Bold.ttf" "$share/DejaVuSans-Bold.LICENSE"
mkdir -p "$root/usr/share/fonts/truetype/dejavu"
ln -sr "$root/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" "$share/DejaVuSans-Bold.ttf"
rm -r "$root/usr/share/fonts"

# The build's notice file is the package's copyright file, its files named where the package puts them;
# the font's paragraphs go with the font, whose own package covers it.
doc="$root/usr/share/doc/doubledeck"
mkdir -p "$doc"
awk -v lib=usr/lib/games/doubledeck/ -v share=usr/share/games/doubledeck/ 'BEGIN { RS = ""; ORS = "\n\n" }
  /(^|\n)Files: data\// || /(^|\n)License: bitstream-vera(\n|$)/ { next }
  { if (match($0, /(^|\n)Files: [^\n]*/) && substr($0, RSTART, RLENGTH) !~ /Files: \*$/) {
      head = substr($0, 1, RSTART - 1); line = substr($0, RSTART, RLENGTH); rest = substr($0, RSTART + RLENGTH)
      n = split(substr(line, index(line, "Files: ") + 7), names, " "); line = substr(line, 1, index(line, "Files: ") + 5)
      for (i = 1; i <= n; i++) line = line " " (names[i] ~ /^data\// ? share substr(names[i], 6) : lib names[i])
      $0 = head line rest }
    print }' "$from/NOTICES.txt" | sed '$d' >"$doc/copyright"
rm "$lib/NOTICES.txt"
gzip -9n "$root/usr/share/man/man6/doubledeck.6"
sed "s/@VERSION@/$version/" "$here/debian/changelog" | gzip -9n >"$doc/changelog.Debian.gz"
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f ! -path "$lib/doubledeck" -exec chmod 0644 {} +
chmod 0755 "$lib/doubledeck"

# What the program and the library link with, as dpkg-shlibdeps finds it; the window library opens the
# X11 and OpenGL ones itself at run time, so the control file names those.
mkdir -p "$work/shlibs/debian"
printf 'Source: doubledeck\n\nPackage: doubledeck\nArchitecture: amd64\n' >"$work/shlibs/debian/control"
linked="$(cd "$work/shlibs" && dpkg-shlibdeps -O -e"$lib/doubledeck" -e"$lib/libraylib.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')"
if [ -z "$linked" ]; then echo "deb: dpkg-shlibdeps found nothing the game links with" >&2; exit 1; fi
mkdir -p "$root/DEBIAN"
# As dpkg-gencontrol counts it: each file's KiB rounded up, one for each link and folder, whatever the file system.
size="$(cd "$root" && find usr \( -type f -printf '%s\n' \) -o \( ! -type f -printf '1024\n' \) | awk '{ kib += int(($1 + 1023) / 1024) } END { print kib }')"
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@LINKED@/$linked/" "$here/debian/control" >"$root/DEBIAN/control"
(cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) >"$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

mkdir -p "$out"
deb="$out/doubledeck_${version}_amd64.deb"
find "$root" -exec touch --no-dereference --date="@$SOURCE_DATE_EPOCH" {} +
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
