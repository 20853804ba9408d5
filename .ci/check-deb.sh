#!/usr/bin/env bash
# The Debian package as a player gets it: lintian finds no error, apt-get installs it, the installed
# menu entry is valid and its command runs a scene headless, and a purge leaves no trace of it.
# Run after tools/release.sh, as root (CI is): bash .ci/check-deb.sh
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "check-deb: $*" >&2; exit 1; }
# Waits for the package lock rather than failing when another apt run holds it.
apt_get() { DEBIAN_FRONTEND=noninteractive apt-get -o DPkg::Lock::Timeout=300 -y -qq "$@" >/dev/null; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
deb="dist/shooting-range_${version}_amd64.deb"
[ -f "$deb" ] || fail "$deb is missing; run tools/release.sh first"
[ "$(id -u)" -eq 0 ] || fail "installing the package needs root"
if dpkg -s shooting-range >/dev/null 2>&1; then fail "shooting-range is installed already; remove it first"; fi

for tool in lintian desktop-file-validate; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    apt_get update
    apt_get install lintian desktop-file-utils
    break
  fi
done

# Without strip the release kept the libraries' symbols (lintian's error); with binutils it is made again.
if ! command -v strip >/dev/null 2>&1; then
  apt_get update
  apt_get install binutils
  bash tools/release-deb.sh
fi

lintian --fail-on error "$deb" || fail "lintian reports errors in $deb"

# The libraries it depends on may not be in the package lists yet on a fresh machine.
apt_get install "./$deb" || { apt_get update && apt_get install "./$deb"; } || fail "apt-get cannot install $deb"
tmp=$(mktemp -d)
# A failure after this point still takes the package away again.
trap 'apt_get remove --purge shooting-range || true; rm -rf "$tmp"' EXIT
dpkg -L shooting-range > "$tmp/files"

entry=/usr/share/applications/shooting-range.desktop
desktop-file-validate "$entry" || fail "the installed menu entry does not validate"
# The command a menu would run, taken from the entry.
exec_cmd=$(sed -n 's/^Exec=//p' "$entry")
[ -x "$exec_cmd" ] || fail "the entry's Exec ($exec_cmd) is not an installed program"
"$exec_cmd" --version | grep -q '^shooting-range ' || fail "$exec_cmd --version printed no version"
"$exec_cmd" --headless --scene sample --frames 600 --fixed-dt 0.0166 --data-dir "$tmp/data" \
  || fail "the installed game failed a headless scene"
grep -q "sample: keeper survived the load" "$tmp/data/logs/debug.log" || fail "the headless scene's log lacks its line"
grep -aq shooting-range /usr/share/icons/hicolor/icon-theme.cache 2>/dev/null \
  || echo "check-deb: note: the icon cache does not list the game (no icon-cache trigger on this machine)"

trap 'rm -rf "$tmp"' EXIT
apt_get remove --purge shooting-range || fail "apt-get cannot remove shooting-range"
dpkg -s shooting-range >/dev/null 2>&1 && fail "shooting-range is still known to dpkg after the purge"
# Whatever of the listing is still there must be a folder others use: not empty, or owned by another package.
left=0
while IFS= read -r path; do
  [ -e "$path" ] || [ -L "$path" ] || continue
  if [ -d "$path" ] && ! [ -L "$path" ] && { [ -n "$(ls -A "$path")" ] || dpkg -S "$path" >/dev/null 2>&1; }; then
    continue
  fi
  echo "check-deb: left after removal: $path" >&2
  left=1
done < "$tmp/files"
[ "$left" -eq 0 ] || fail "the purge left files behind"
# Nor may anything outside the listing name it: the menu and icon caches, dpkg's records.
found=$(find /usr /etc /var/lib/dpkg/info -name '*shooting-range*' 2>/dev/null | head -5)
[ -z "$found" ] || fail "left after removal: $found"
for cache in /usr/share/icons/hicolor/icon-theme.cache /usr/share/applications/mimeinfo.cache; do
  if [ -f "$cache" ] && grep -aq shooting-range "$cache"; then fail "$cache still names the game"; fi
done
echo "check-deb: $deb ($(du -h "$deb" | cut -f1)) passes lintian, installs, runs and purges cleanly"
