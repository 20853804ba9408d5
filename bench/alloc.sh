#!/usr/bin/env bash
# Bytes allocated per frame while a level is being played, run by hand:
#   bash bench/alloc.sh [--window] [--frames N] city|desert|town|shatter [LEVEL]
# A location is played by the built-in player at the level given (20 by default), chosen once on its level grid
# through the menu in a throwaway data folder whose progress is set to open every level; "shatter" runs the
# developer scene "shatter stress". Headless (fixed steps of 0.0166 s, seed 1, repeatable) unless --window, which
# needs a display (xvfb-run -a -s "-screen 0 1280x720x24" ...) and opens 1280x720. The run stops after N frames
# (4800 by default, inside level 20's play; the first 30 are the report's warm-up), before a won level swaps scenes.
# Pinned to cores 0-5 with LP_NUM_THREADS=6. Prints the frame report's bytesAllocatedPerFrame and bytesAllocatedMaxFrame.
set -euo pipefail
cd "$(dirname "$0")/.."
window=0; frames=4800
while [[ $# -gt 0 && $1 == --* ]]; do
  case $1 in
    --window) window=1; shift ;;
    --frames) frames=$2; shift 2 ;;
    *) echo "alloc.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
what=${1:-city}; level=${2:-20}
case $what in
  city) scene=ShootingRange3City; mode=City ;;
  desert) scene=ShootingRange3Desert; mode=Desert ;;
  town) scene=ShootingRange3Town; mode=Town ;;
  shatter) scene="shatter stress"; mode= ;;
  *) echo "alloc.sh: city, desert, town or shatter, not '$what'" >&2; exit 2 ;;
esac
if ! [[ $level =~ ^[0-9]+$ ]] || (( level < 1 || level > 20 )); then echo "alloc.sh: the level is 1 to 20, not '$level'" >&2; exit 2; fi
if ! [[ $frames =~ ^[0-9]+$ ]] || (( frames <= 30 )); then echo "alloc.sh: --frames takes a whole number over 30, not '$frames'" >&2; exit 2; fi
export LP_NUM_THREADS=6 SHOOTING_RANGE_NULL_SOUND=1
dotnet build -c Release src/desktop -v q -nologo >/dev/null
game=src/desktop/bin/Release/net10.0/ShootingRange.Desktop.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
args=(--scene "$scene" --frames "$frames" --seed 1 --frame-report "$tmp/r.json" --data-dir "$tmp/data")
if [[ -n $mode ]]; then
  # A measuring set-up in a folder of its own, not anyone's saved game: every level opened, the level chosen on the grid.
  dotnet "$game" --headless --fixed-dt 0.0166 --frames 30 --data-dir "$tmp/data" >/dev/null 2>&1
  sqlite3 "$tmp/data/prefs.db" "INSERT INTO ints (key, value) VALUES ('CityLevel', 20), ('DesertLevel', 20), ('TownLevel', 20)
    ON CONFLICT (key) DO UPDATE SET value = excluded.value"
  printf '%s\n' 'at 320 press "Canvas/Main/Play"' "at 325 press \"Canvas/Mode/$mode\"" "at 330 press \"Canvas/Levels/Buttons/Level $level\"" >"$tmp/choose.txt"
  dotnet "$game" --headless --fixed-dt 0.0166 --frames 340 --input-script "$tmp/choose.txt" --data-dir "$tmp/data" >/dev/null 2>&1
  args+=(--autoplay)
fi
if (( window )); then args+=(--width 1280 --height 720); else args+=(--headless --fixed-dt 0.0166); fi
taskset -c 0-5 dotnet "$game" "${args[@]}" >/dev/null 2>"$tmp/err" || { echo "alloc.sh: the game did not run:" >&2; cat "$tmp/err" >&2; exit 1; }
field() { grep -o "\"$1\": [0-9.]*" "$tmp/r.json" | head -1 | grep -o '[0-9.]*$'; }
echo "$what${mode:+ level $level} ($( ((window)) && echo window || echo headless), $frames frames): $(field bytesAllocatedPerFrame) B a frame, at most $(field bytesAllocatedMaxFrame) B in one"
