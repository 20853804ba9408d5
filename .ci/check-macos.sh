#!/usr/bin/env bash
# The macOS zips tools/release.sh made, checked as far as this machine can without a Mac: each unpacked,
# its app's layout, Info.plist (valid, with the game's version), the program's executable bit, the icon,
# and every program and library built for the zip's CPU.
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v unzip >/dev/null 2>&1 || ! command -v python3 >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq unzip python3 >/dev/null
fi
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
for arch in arm64 x64; do
  zip="dist/shooting-range-$version-macos-$arch.zip"
  [ -f "$zip" ] || { echo "check-macos: $zip is missing" >&2; exit 1; }
  python3 tools/release/macos.py check "$zip" "$arch" "$version"
done
echo "release: the macOS apps are laid out as a Mac wants them"
