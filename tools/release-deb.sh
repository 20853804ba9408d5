#!/usr/bin/env bash
# Makes the Debian package dist/shooting-range_VERSION_amd64.deb from the Linux release folder that
# tools/release.sh has just made (the same build, not published again): the program in
# /usr/lib/shooting-range, the command in /usr/games, the menu entry, icons, AppStream file, a man page
# and the copyright and changelog where Debian keeps them. Runs alone once that folder is there:
# bash tools/release-deb.sh
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/release/docs.sh
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
rel="dist/shooting-range-$version-linux-x64"
deb="dist/shooting-range_${version}_amd64.deb"
[ -x "$rel/lib/ShootingRange.Desktop" ] || { echo "release-deb: $rel is missing; run tools/release.sh first" >&2; exit 1; }

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
rm -f "$deb"

# The program in /usr/lib/shooting-range; the command is the release's launcher, pointed there.
prog="$root/usr/lib/shooting-range"
mkdir -p "$root/usr/lib" "$root/usr/games"
cp -r "$rel/lib" "$prog"
grep -q '"$here/lib/' "$rel/shooting-range" || { echo "release-deb: the launcher no longer starts \$here/lib/" >&2; exit 1; }
sed -e '/^here=/d' -e 's:"$here/lib/\([^"]*\)":/usr/lib/shooting-range/\1:' \
  -e 's:^# Starts the game from wherever.*:# Starts the game installed in /usr/lib/shooting-range; options pass through (try --help).:' \
  "$rel/shooting-range" > "$root/usr/games/shooting-range"
# The runtime's LTTng tracing provider is loaded only when present and would pull in liblttng-ust for a
# tracer no player runs.
rm -f "$prog/libcoreclrtraceptprovider.so"
# Stripped as Debian strips its own: the two native libraries from the packages come with symbols, and
# every runtime binary carries a .comment section naming its compiler.
if command -v strip >/dev/null; then
  for f in "$prog"/*.so "$prog/ShootingRange.Desktop" "$prog/createdump"; do
    strip --remove-section=.comment --remove-section=.note --strip-unneeded "$f"
  done
else
  echo "release-deb: strip (binutils) is not installed: the package keeps the symbols its libraries came with" >&2
fi

# The release's share/ as it is (menu entry, icons, AppStream file and whatever it names); the entry names
# the command by its full path, since /usr/games is not on every PATH.
mkdir -p "$root/usr/share"
cp -r "$rel/share/." "$root/usr/share/"
sed -i -e 's:^Exec=.*:Exec=/usr/games/shooting-range:' -e 's:^TryExec=.*:TryExec=/usr/games/shooting-range:' \
  "$root/usr/share/applications/shooting-range.desktop"

# Documents: the licences as a machine-readable copyright file, the changelog in Debian's form (this is
# a native package), and whatever else every release carries (a player's README) as it is.
doc="$root/usr/share/doc/shooting-range"
mkdir -p "$doc"
player_docs "$doc" deb
rm -f "$doc/LICENSE" "$doc/THIRD-PARTY-NOTICES.txt" "$doc/CHANGELOG.md"
expat=$(sed -n '/^Permission is hereby granted/,$p' LICENSE | sed -e 's/^$/./' -e 's/^/ /')
awk -v expat="$expat" '$0 == "@EXPAT@" { print expat; next } { print }' tools/release/deb/copyright > "$doc/copyright"
# Each "## VERSION" of CHANGELOG.md becomes an entry, dated by the commit that added its heading; its
# lines and bullets become items, wrapped to Debian's 80 columns.
maint=$(sed -n 's/^Maintainer: //p' tools/release/deb/control)
awk '/^## / { if (v) print v "\t" items; v = $2; items = ""; next }
     !v || !NF { next }
     /^  / { sub(/^ +/, ""); items = items " " $0; next }
     { sub(/^- /, ""); items = items (items ? "\034" : "") $0 }
     END { if (v) print v "\t" items }' CHANGELOG.md |
  while IFS=$'\t' read -r v items; do
    when=$(git log --format=%aD -S"## $v" -- CHANGELOG.md 2>/dev/null | tail -1)
    printf 'shooting-range (%s) unstable; urgency=medium\n\n' "$v"
    printf '%s\n' "$items" | tr '\034' '\n' | while IFS= read -r item; do
      printf '%s\n' "$item" | fold -s -w 74 | sed -e 's/ *$//' -e '1s/^/  * /' -e '2,$s/^/    /'
    done
    printf '\n -- %s  %s\n\n' "$maint" "${when:-$(date -R)}"
  done | sed '$d' | gzip -9n > "$doc/changelog.gz"

# The man page, from the program's own --help, so it lists the options this build has.
man="$root/usr/share/man/man6"
mkdir -p "$man"
{
  printf '.TH SHOOTING-RANGE 6 "%s" "Shooting Range %s" "Games"\n' "$(git log -1 --format=%cs 2>/dev/null || date +%F)" "$version"
  printf '.SH NAME\nshooting-range \\- first-person shooting-range game\n'
  printf '.SH SYNOPSIS\n.B shooting-range\n[\\fIoptions\\fR]\n'
  printf '.SH DESCRIPTION\nStand in the range, aim and fire, and clear the targets. Without options the game opens its window at the main menu.\n'
  printf '.SH OPTIONS\n'
  "$prog/ShootingRange.Desktop" --help | sed -n 's/^  \(--[^ ]*\( [^ ][^ ]*\)\?\)  *\(.*\)$/\1\t\3/p' |
    sed -e 's/\\/\\\\/g' -e 's/-/\\-/g' -e 's/,\([^ ]\)/,\\:\1/g' | while IFS=$'\t' read -r opt text; do
      printf '.TP\n.B %s\n%s\n' "$opt" "$text"
    done
  printf '.SH FILES\n.TP\n.I ~/.local/share/shooting-range/\n'
  printf 'saved progress, settings.json and logs (\\fI$XDG_DATA_HOME/shooting-range/\\fR when that is set); removing the package leaves them.\n'
} | gzip -9n > "$man/shooting-range.6.gz"

# What lintian would otherwise say of a self-contained .NET build, with its reason.
mkdir -p "$root/usr/share/lintian/overrides"
cp tools/release/deb/lintian-overrides "$root/usr/share/lintian/overrides/shooting-range"

# Files 0644, folders and programs 0755, whatever the builder's umask; root owns all (--root-owner-group).
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$root/usr/games/shooting-range" "$prog/ShootingRange.Desktop" "$prog/createdump"

# Beyond the C and C++ runtimes (dpkg-shlibdeps on the native libraries finds no more), raylib opens
# OpenGL, X11 and ALSA as it starts: the README's list of what a machine needs.
depends="libc6 (>= 2.35), libgcc-s1 (>= 3.0), libstdc++6 (>= 6), libgl1, libx11-6, libxcursor1, libxrandr2, libxinerama1, libxi6, libxtst6, libasound2 | libasound2t64"
mkdir -p "$root/DEBIAN"
(cd "$root" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) > "$root/DEBIAN/md5sums"
size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" -e "s/@DEPENDS@/$depends/" tools/release/deb/control > "$root/DEBIAN/control"
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "release: $deb ($(du -h "$deb" | cut -f1))"
