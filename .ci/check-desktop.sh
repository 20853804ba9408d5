#!/usr/bin/env bash
# Checks the Linux release fits a desktop: its menu entry and AppStream file pass their validators, the
# screenshots the AppStream file names are in the release and show a picture (not one flat colour), and
# the release holds the player's README, the licence and the changelog. Run after tools/release.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
fail() { echo "check-desktop: $*" >&2; exit 1; }

need=()
command -v desktop-file-validate >/dev/null || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null || need+=(appstream)
command -v identify >/dev/null || need+=(imagemagick)
if [ ${#need[@]} -gt 0 ]; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
rel=dist/shooting-range-$version-linux-x64
[ -d "$rel" ] || fail "no release at $rel (run tools/release.sh first)"
entry=$rel/share/applications/shooting-range.desktop
meta=$rel/share/metainfo/org.shootingrange.ShootingRange.metainfo.xml

says=$(desktop-file-validate "$entry" 2>&1) || fail "desktop-file-validate rejects $entry: $says"
[ -z "$says" ] || fail "desktop-file-validate warns on $entry: $says"
says=$(appstreamcli validate --no-net "$meta" 2>&1) || fail "appstreamcli validate rejects $meta: $says"
grep -q '@[A-Z]*@' "$meta" && fail "$meta still holds a placeholder: $(grep -o '@[A-Z]*@' "$meta" | head -1)"

for f in README LICENSE THIRD-PARTY-NOTICES.txt CHANGELOG.md; do [ -s "$rel/$f" ] || fail "the release has no $f"; done

shots=$(grep -o '<image type="source"[^>]*>[^<]*' "$meta" | sed 's:.*/::')
[ -n "$shots" ] || fail "$meta names no screenshots"
for s in $shots; do
  png=$rel/share/shooting-range/screenshots/$s
  [ -f "$png" ] || fail "the screenshot $s named in the AppStream file is not in the release"
  # A blank or one-colour frame (a window that never drew) has almost no spread in its colours.
  read -r w h spread < <(identify -format '%w %h %[fx:int(standard_deviation*1000)]\n' "$png" 2>/dev/null) \
    || fail "$png is not an image identify can read"
  [ "$w" = 1280 ] && [ "$h" = 720 ] || fail "$png is ${w}x$h, not the 1280x720 the AppStream file says"
  [ "$spread" -ge 20 ] || fail "$png looks blank (colour spread $spread/1000)"
done
echo "check-desktop: entry and AppStream file valid, $(echo "$shots" | wc -w) screenshots shown, player docs in place"
