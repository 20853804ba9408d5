#!/usr/bin/env bash
# The Windows zip as a player gets it, run under Wine: unzipped into an empty folder, in a fresh Wine
# prefix, the built-in player plays the training range and the first city levels headless and its
# progress must land in AppData\Local\ShootingRange\prefs.db; then one window run under Xvfb must draw
# the main menu. Run by .ci/run after tools/release.sh; also runs alone once dist/ holds the zip.
set -euo pipefail
cd "$(dirname "$0")/.."

fail() { echo "check-windows: $*" >&2; exit 1; }

# Debian's 64-bit Wine alone; the 32-bit half (and so a second dpkg architecture) is not needed.
if ! command -v wine >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends wine64 wine >/dev/null
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null
fi
if ! command -v identify >/dev/null 2>&1; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq imagemagick >/dev/null
fi

zip=$(ls dist/shooting-range-*-win-x64.zip 2>/dev/null | head -n 1)
[ -n "$zip" ] || fail "no dist/shooting-range-*-win-x64.zip; run tools/release.sh first"

work=$(mktemp -d)
trap 'WINEPREFIX="$work/prefix" wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"' EXIT
python3 -c 'import sys, zipfile; zipfile.ZipFile(sys.argv[1]).extractall(sys.argv[2])' "$zip" "$work/app"
exe=$(ls "$work"/app/*/ShootingRange.exe 2>/dev/null | head -n 1)
[ -n "$exe" ] || fail "$zip holds no ShootingRange.exe in its folder"
cd "$(dirname "$exe")"

# Wine 8 cannot give the runtime's write-xor-execute memory what it asks, and the runtime fails
# (0x80131506) once a level loads; it is off for these runs only.
export WINEPREFIX="$work/prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
# No display: wineboot offers no download of the .NET Framework and browser add-ons, which the game does not use.
DISPLAY= wineboot -i >/dev/null 2>&1 || fail "wineboot could not make a Wine prefix"
wineserver -w

# About 9000 frames of 1/60 s: the training range and city levels 1 and 2 (and some of 3).
set +e
wine ShootingRange.exe --headless --autoplay --fixed-dt 0.0166 --seed 1 --frames 9000 >"$work/headless.txt" 2>&1
status=$?
set -e
if [ "$status" -ne 0 ] || ! grep -q '^autoplay: training: passed' "$work/headless.txt" \
  || ! grep -q '^autoplay: city level 2: won' "$work/headless.txt"; then
  cat "$work/headless.txt" >&2
  fail "the headless run under Wine did not play the training range and city levels 1 and 2 (exit code $status)"
fi

# The progress in the player's own folder: training opens the desert and pays 1500; city 2 won opens city 3.
db="$WINEPREFIX/drive_c/users/${USER:-$(id -un)}/AppData/Local/ShootingRange/prefs.db"
[ -f "$db" ] || fail "no progress saved at ${db#"$WINEPREFIX/"}"
query="select coalesce(sum(key = 'DesertLevel' and value >= 1), 0) || ' ' || coalesce(sum(key = 'CityLevel' and value >= 3), 0)
  || ' ' || coalesce(sum(key = 'BestStars.city.2' and value >= 1), 0) from ints"
if command -v sqlite3 >/dev/null 2>&1; then got=$(sqlite3 "$db" "$query")
else got=$(python3 -c 'import sqlite3, sys; print(sqlite3.connect(sys.argv[1]).execute(sys.argv[2]).fetchone()[0])' "$db" "$query"); fi
[ "$got" = "1 1 1" ] || fail "prefs.db under Wine lacks the progress of training and city levels 1 and 2 (DesertLevel, CityLevel, BestStars.city.2: $got)"

# A window run: the screen is larger than the window, else Wine shrinks the window to fit it and the
# top rows of the picture stay black. Wine's desktop process of the headless run has no display, so it
# must be gone first; and Wine is let finish before the X server goes.
wineserver -w
set +e
xvfb-run -a -s "-screen 0 1920x1080x24" sh -c 'wine ShootingRange.exe --frames 600 --fixed-dt 0.0166 --seed 1 \
  --data-dir "C:\window-run" --screenshot "C:\menu.png"; s=$?; wineserver -w; exit $s' >"$work/window.txt" 2>&1
status=$?
set -e
shot="$WINEPREFIX/drive_c/menu.png"
if [ "$status" -ne 0 ] || [ ! -f "$shot" ]; then
  cat "$work/window.txt" >&2
  fail "the window run under Wine wrote no screenshot (exit code $status)"
fi
grep -q "scene: 'main menu' loaded" "$WINEPREFIX/drive_c/window-run/logs/debug.log" || fail "the window run never loaded the main menu"
size=$(identify -format '%wx%h' "$shot")
spread=$(identify -format '%[fx:int(standard_deviation*1000)]' "$shot")
[ "$size" = "1280x720" ] || fail "the menu screenshot is $size, not 1280x720"
[ "$spread" -ge 50 ] || fail "the menu screenshot is blank (spread $spread/1000)"
echo "check-windows: under Wine the training range and city levels 1 and 2 were played and saved, and the menu drew ($size)"
