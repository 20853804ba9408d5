#!/usr/bin/env bash
# Makes the player's release for 64-bit Linux (then the Windows zip, by tools/release-windows.sh): a self-contained build (no .NET needed to play) with a
# launcher, a menu entry, icons, AppStream metadata with screenshots the game takes of itself, and the
# player's README, as a folder and a .tar.gz under dist/. Run from anywhere: bash tools/release.sh
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
name="shooting-range-$version-linux-x64"
out="dist/$name"
rm -rf "$out" "dist/$name.tar.gz"
mkdir -p "$out"

# Compiled ahead of time (ReadyToRun, set in the project for any build published for a runtime): the first
# frame comes in about half the time of a build compiled as it runs.
dotnet publish src/desktop -c Release -r linux-x64 --self-contained true -nologo -v q -p:PublishReadyToRun=true \
  -p:DebugType=None -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$out/lib" >/dev/null

cp tools/release/shooting-range tools/release/install.sh "$out/"
source tools/release/docs.sh
player_docs "$out" linux
mkdir -p "$out/share/applications" "$out/share/metainfo"
cp tools/release/shooting-range.desktop "$out/share/applications/"
# The site's address comes from the project (a placeholder until there is one); the screenshots it names are in the release.
homepage=$(sed -n 's:.*<PackageProjectUrl>\(.*\)</PackageProjectUrl>.*:\1:p' Directory.Build.props)
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(git log -1 --format=%cs 2>/dev/null || date +%F)/" -e "s|@HOMEPAGE@|$homepage|g" \
  tools/release/shooting-range.metainfo.xml > "$out/share/metainfo/org.shootingrange.ShootingRange.metainfo.xml"
bash tools/release/screenshots.sh "$out/lib/ShootingRange.Desktop" "$out/share/shooting-range/screenshots"

# The icon is drawn by a small tool of ours, once large, then scaled to each size desktops look for.
icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
dotnet run --project tools/IconGen -c Release -v q -- "$icons" >/dev/null
for png in "$icons"/*.png; do
  s=$(basename "$png" .png)
  mkdir -p "$out/share/icons/hicolor/${s}x${s}/apps"
  cp "$png" "$out/share/icons/hicolor/${s}x${s}/apps/shooting-range.png"
done

tar -C dist -czf "dist/$name.tar.gz" "$name"
echo "release: $out ($(du -sh "$out" | cut -f1)) and dist/$name.tar.gz ($(du -h "dist/$name.tar.gz" | cut -f1))"
bash tools/release-deb.sh  # the Debian package, from the Linux folder above

# The Windows zip, from the same tree.
bash tools/release-windows.sh
bash tools/release-macos.sh   # the two macOS zips (Apple silicon and Intel)
