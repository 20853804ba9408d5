#!/bin/sh
# Installs the unpacked game for the current user under ~/.local (XDG places), or takes it away again
# with --uninstall. Saved progress lives elsewhere (~/.local/share/shooting-range) and is never touched.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/shooting-range
bin=$HOME/.local/bin
sizes="16 24 32 48 64 128 256 512"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/shooting-range" "$data/applications/shooting-range.desktop" "$data/metainfo/org.shootingrange.ShootingRange.metainfo.xml"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/shooting-range.png"; done
  command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
  echo "Shooting Range uninstalled (your progress in $data/shooting-range is kept)."
  exit 0
fi
if [ $# -gt 0 ]; then
  echo "usage: ./install.sh [--uninstall]" >&2
  exit 2
fi

rm -rf "$lib"
mkdir -p "$lib" "$bin" "$data/applications" "$data/metainfo"
cp -R "$here/lib" "$here/shooting-range" "$lib/"
ln -sf "$lib/shooting-range" "$bin/shooting-range"
# The menu entry names the launcher by its full path, so it works whether or not ~/.local/bin is on PATH.
sed "s|^Exec=shooting-range|Exec=$lib/shooting-range|" "$here/share/applications/shooting-range.desktop" > "$data/applications/shooting-range.desktop"
cp "$here/share/metainfo/org.shootingrange.ShootingRange.metainfo.xml" "$data/metainfo/"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/shooting-range.png" "$data/icons/hicolor/${s}x${s}/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Shooting Range installed: run shooting-range, or find it in your applications menu."
