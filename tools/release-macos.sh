#!/usr/bin/env bash
# Makes the player's releases for macOS, Apple silicon (arm64) and Intel (x64): a self-contained build (no
# .NET needed to play) inside ShootingRange.app, with the licence and changelog beside it, zipped as
# dist/shooting-range-VERSION-macos-ARCH.zip. The apps are not signed by a developer, and this machine
# cannot run them: CI checks their layout (.ci/check-macos.sh).
# tools/release.sh runs it after the Linux release; it also runs alone: bash tools/release-macos.sh
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/release/docs.sh
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)

icons=$(mktemp -d)
trap 'rm -rf "$icons"' EXIT
dotnet run --project tools/IconGen -c Release -v q -- "$icons" >/dev/null

for arch in arm64 x64; do
  name="shooting-range-$version-macos-$arch"
  out="dist/$name"
  app="$out/ShootingRange.app/Contents"
  rm -rf "$out" "dist/$name.zip"
  mkdir -p "$app/Resources"
  # Compiled ahead of time like the other releases (the compiler runs here and writes Mac code). The
  # program and every library sit together in Contents/MacOS: .NET looks for raylib and SQLite's
  # native libraries beside the program, as on the other systems.
  dotnet publish src/desktop -c Release -r "osx-$arch" --self-contained true -nologo -v q -p:PublishReadyToRun=true \
    -p:DebugType=None -p:DebugSymbols=false -p:GenerateDocumentationFile=false -o "$app/MacOS" >/dev/null
  cp "$icons/shooting-range.icns" "$app/Resources/ShootingRange.icns"
  python3 tools/release/macos.py plist "$app/Info.plist" "$version" "$app/MacOS"
  player_docs "$out" macos
  # zip keeps the program's executable bit (and -y links as links), which a Mac needs to start it.
  (cd dist && zip -qry9 "$name.zip" "$name")
  echo "release: $out ($(du -sh "$out" | cut -f1)) and dist/$name.zip ($(du -h "dist/$name.zip" | cut -f1))"
done
