#!/usr/bin/env bash
# Makes the player's release for 64-bit Windows: a self-contained build (no .NET needed to play) in a
# folder holding ShootingRange.exe with the game's icon, zipped as dist/shooting-range-VERSION-win-x64.zip.
# tools/release.sh runs it after the Linux release; it also runs alone: bash tools/release-windows.sh
set -euo pipefail
cd "$(dirname "$0")/.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
name="shooting-range-$version-win-x64"
out="dist/$name"
rm -rf "$out" "dist/$name.zip"
mkdir -p "$out"

icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
dotnet run --project tools/IconGen -c Release -v q -- "$icons" >/dev/null

# The project makes the Windows build a window program named ShootingRange.exe; the icon is embedded here.
dotnet publish src/desktop -c Release -r win-x64 --self-contained true -nologo -v q -p:PublishReadyToRun=true \
  -p:DebugType=None -p:DebugSymbols=false -p:GenerateDocumentationFile=false \
  -p:ApplicationIcon="$icons/shooting-range.ico" -o "$out" >/dev/null
test -f "$out/ShootingRange.exe"

source tools/release/docs.sh
player_docs "$out" windows

# zip when it is installed, else Python's own zip writer: either keeps the folder inside the archive.
if command -v zip >/dev/null; then
  (cd dist && zip -qr9 "$name.zip" "$name")
else
  python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", "dist", sys.argv[2])' "dist/$name" "$name"
fi
echo "release: $out ($(du -sh "$out" | cut -f1)) and dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
