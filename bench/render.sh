#!/usr/bin/env bash
# The renderer's cost per frame against raylib alone, run by hand under a display (or Xvfb):
#   xvfb-run -a -s "-screen 0 1920x1080x24" bash bench/render.sh ShootingRange3City 1280 720 [game options...]
# Three uncapped runs of the game on a scene, each followed by the bare loop drawing as many meshes at
# the same size (cubes, twelve triangles each), then as many meshes holding as many triangles as the game
# sent; prints each run and the ratio of the frame rates to each.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "bench/render.sh: needs a display; run it under one, or: xvfb-run -a -s \"-screen 0 1920x1080x24\" bash bench/render.sh" >&2
  exit 2
fi
scene=${1:-ShootingRange3City}; width=${2:-1280}; height=${3:-720}; shift $(( $# < 3 ? $# : 3 ))
dotnet build -c Release src/desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareLoop -v q -nologo >/dev/null
tmp=$(mktemp -d)
# Gone however the script ends (a run that fails, Ctrl-C).
trap 'rm -rf "$tmp"' EXIT
# A location plays the level chosen on its grid: city level 1 is chosen once through the menu, as a player
# would, and the measured runs open on that store.
printf '%s\n' 'at 320 press "Canvas/Main/Play"' 'at 325 press "Canvas/Mode/City"' 'at 330 press "Canvas/Levels/Buttons/Level 1"' >"$tmp/choose.txt"
dotnet src/desktop/bin/Release/net10.0/ShootingRange.Desktop.dll --headless --fixed-dt 0.0166 --frames 340 \
  --input-script "$tmp/choose.txt" --data-dir "$tmp/data" >/dev/null 2>&1
for run in 1 2 3; do
  dotnet src/desktop/bin/Release/net10.0/ShootingRange.Desktop.dll --scene "$scene" --frames 600 --fps-cap 0 \
    --width "$width" --height "$height" --frame-report "$tmp/r.json" --data-dir "$tmp/data" "$@" >/dev/null 2>"$tmp/err" \
    || { echo "bench/render.sh: the game did not run on '$scene':" >&2; cat "$tmp/err" >&2; exit 1; }
  fps=$(grep -o '"fps": [0-9.]*' "$tmp/r.json" | grep -o '[0-9.]*$')
  draws=$(grep -o '"drawCallsPerFrame": [0-9.]*' "$tmp/r.json" | grep -o '[0-9.]*$')
  triangles=$(grep -o '"trianglesLastFrame": [0-9]*' "$tmp/r.json" | grep -o '[0-9]*$')
  bare=$(dotnet bench/BareLoop/bin/Release/net10.0/BareLoop.dll --meshes "$(printf '%.0f' "$draws")" --width "$width" --height "$height" 2>/dev/null)
  bare_fps=$(echo "$bare" | grep -o '[0-9.]* fps' | grep -o '^[0-9.]*')
  heavy=$(dotnet bench/BareLoop/bin/Release/net10.0/BareLoop.dll --meshes "$(printf '%.0f' "$draws")" --triangles "$triangles" --width "$width" --height "$height" 2>/dev/null)
  heavy_fps=$(echo "$heavy" | grep -o '[0-9.]* fps' | grep -o '^[0-9.]*')
  echo "run $run: game $fps fps at $draws draw calls, $triangles triangles"
  echo "  $bare; ratio $(awk "BEGIN { printf \"%.2f\", $fps / $bare_fps }")"
  echo "  $heavy; ratio $(awk "BEGIN { printf \"%.2f\", $fps / $heavy_fps }")"
done
