#!/usr/bin/env bash
# Takes the screenshots the AppStream file names, with the game itself: the main menu, the city's first
# level and the training range, each chosen through the menu as a player would, at 1280x720, in a
# throwaway data folder (never the player's). Under Xvfb when there is no display.
# Usage (tools/release.sh runs it): bash tools/release/screenshots.sh GAME DEST
set -euo pipefail
game=$1
dest=$2
run=()
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { echo "screenshots.sh: no display and no xvfb-run (Debian: apt-get install xvfb xauth)" >&2; exit 1; }
  run=(xvfb-run -a -s "-screen 0 1280x720x24")
fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$dest"

# NAME FRAMES [BUTTON…]: frames of a fixed length, drawn as fast as they come (the same pictures as paced
# frames, in half the time); the menu is up by frame 300; the buttons are pressed from frame 320, five apart.
shot() {
  local name=$1 frames=$2 at=320 b
  shift 2
  : >"$tmp/$name.txt"
  for b in "$@"; do echo "at $at press \"$b\"" >>"$tmp/$name.txt"; at=$((at + 5)); done
  "${run[@]}" "$game" --data-dir "$tmp/data" --width 1280 --height 720 --fixed-dt 0.0166 --fps-cap 0 --vsync off --seed 1 --frames "$frames" \
    --input-script "$tmp/$name.txt" --screenshot "$dest/$name.png" >"$tmp/out" 2>&1 \
    || { echo "screenshots.sh: the game did not take $name.png:" >&2; cat "$tmp/out" >&2; exit 1; }
}
shot main-menu 400
shot city 700 "Canvas/Main/Play" "Canvas/Mode/City" "Canvas/Levels/Buttons/Level 1"
shot training 700 "Canvas/Main/Play" "Canvas/Mode/Training"
