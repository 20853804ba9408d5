#!/usr/bin/env bash
# The renderer's cost per frame against raylib alone, run by hand under a display (or Xvfb):
#   xvfb-run -a -s "-screen 0 1920x1080x24" bash bench/render.sh [--cores 0-5] [--threads 6] [--pairs 5] city 20 1280 720 [game options...]
# The location (city, desert or town) is played at the level given, chosen once on its level grid through
# the menu as a player would, in a throwaway data folder whose progress is set to open every level. Then
# five pairs, interleaved: an uncapped run of the game, followed by the bare loop drawing as many meshes at
# the same size (cubes, twelve triangles each) and by the bare loop drawing as many meshes holding as many
# triangles as the game sent. Every timed process is pinned to the cores given, with LP_NUM_THREADS set to
# the thread count. Prints each pair, then the medians and the ratios of the game's frame rate to each loop.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "bench/render.sh: needs a display; run it under one, or: xvfb-run -a -s \"-screen 0 1920x1080x24\" bash bench/render.sh city 1 1280 720" >&2
  exit 2
fi
cores=0-5; threads=6; pairs=5
while [[ $# -gt 0 && $1 == --* ]]; do
  case $1 in
    --cores) cores=$2; shift 2 ;;
    --threads) threads=$2; shift 2 ;;
    --pairs) pairs=$2; shift 2 ;;
    *) echo "render.sh: unknown option $1" >&2; exit 2 ;;
  esac
done
location=${1:-city}; level=${2:-1}; width=${3:-1280}; height=${4:-720}; shift $(( $# < 4 ? $# : 4 ))
case $location in
  city) scene=ShootingRange3City; mode=City ;;
  desert) scene=ShootingRange3Desert; mode=Desert ;;
  town) scene=ShootingRange3Town; mode=Town ;;
  *) echo "render.sh: the location is city, desert or town, not '$location'" >&2; exit 2 ;;
esac
if ! [[ $level =~ ^[0-9]+$ ]] || (( level < 1 || level > 20 )); then echo "render.sh: the level is 1 to 20, not '$level'" >&2; exit 2; fi
ncores=$(taskset -c "$cores" nproc)
export LP_NUM_THREADS=$threads
pin() { taskset -c "$cores" "$@"; }
dotnet build -c Release src/desktop -v q -nologo >/dev/null
dotnet build -c Release bench/BareLoop -v q -nologo >/dev/null
game=src/desktop/bin/Release/net10.0/ShootingRange.Desktop.dll
bare=bench/BareLoop/bin/Release/net10.0/BareLoop.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# A first start makes the store; its progress is then raised so the grid has every level open (a measuring
# set-up in a folder of its own, not anyone's saved game), and the level is chosen through the menu.
dotnet "$game" --headless --fixed-dt 0.0166 --frames 30 --data-dir "$tmp/data" >/dev/null 2>&1
sqlite3 "$tmp/data/prefs.db" "INSERT INTO ints (key, value) VALUES ('CityLevel', 20), ('DesertLevel', 20), ('TownLevel', 20)
  ON CONFLICT (key) DO UPDATE SET value = excluded.value"
printf '%s\n' 'at 320 press "Canvas/Main/Play"' "at 325 press \"Canvas/Mode/$mode\"" "at 330 press \"Canvas/Levels/Buttons/Level $level\"" >"$tmp/choose.txt"
dotnet "$game" --headless --fixed-dt 0.0166 --frames 340 --input-script "$tmp/choose.txt" --data-dir "$tmp/data" >/dev/null 2>&1
chosen=$(sqlite3 "$tmp/data/prefs.db" "SELECT value FROM ints WHERE key = 'SelectedLevel'")
if [[ $chosen != "$((level - 1))" && $chosen != "$level" ]]; then echo "render.sh: the level grid did not choose level $level (SelectedLevel $chosen)" >&2; exit 1; fi
field() { grep -o "\"$1\": [0-9.]*" "$tmp/r.json" | grep -o '[0-9.]*$'; }
fps_of() { grep -o '[0-9.]* fps' <<<"$1" | grep -o '^[0-9.]*'; }
median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "$location level $level ($scene) at ${width}x${height}: $pairs pairs, pinned to cores $cores ($ncores), LP_NUM_THREADS=$threads"
: >"$tmp/game"; : >"$tmp/cubes"; : >"$tmp/heavy"; : >"$tmp/rc"; : >"$tmp/rh"
for run in $(seq 1 "$pairs"); do
  pin dotnet "$game" --scene "$scene" --frames 600 --fps-cap 0 \
    --width "$width" --height "$height" --frame-report "$tmp/r.json" --data-dir "$tmp/data" "$@" >/dev/null 2>"$tmp/err" \
    || { echo "render.sh: the game did not run on '$scene':" >&2; cat "$tmp/err" >&2; exit 1; }
  fps=$(field fps); draws=$(field drawCallsPerFrame); triangles=$(field trianglesLastFrame)
  n=$(printf '%.0f' "$draws")
  cubes=$(pin dotnet "$bare" --meshes "$n" --width "$width" --height "$height" 2>/dev/null)
  heavy=$(pin dotnet "$bare" --meshes "$n" --triangles "$triangles" --width "$width" --height "$height" 2>/dev/null)
  cubes_fps=$(fps_of "$cubes"); heavy_fps=$(fps_of "$heavy")
  echo "$fps" >>"$tmp/game"; echo "$cubes_fps" >>"$tmp/cubes"; echo "$heavy_fps" >>"$tmp/heavy"
  awk "BEGIN { print $fps / $cubes_fps }" >>"$tmp/rc"; awk "BEGIN { print $fps / $heavy_fps }" >>"$tmp/rh"
  echo "pair $run: game $fps fps at $draws draw calls, $triangles triangles; cubes $cubes_fps fps; same triangles $heavy_fps fps"
done
printf 'median: game %.1f fps, cubes %.1f fps, same triangles %.1f fps; ratio to cubes %.2f, to same triangles %.2f\n' \
  "$(median <"$tmp/game")" "$(median <"$tmp/cubes")" "$(median <"$tmp/heavy")" "$(median <"$tmp/rc")" "$(median <"$tmp/rh")"
