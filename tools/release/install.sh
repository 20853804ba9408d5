#!/bin/sh
# Installs the unpacked game for the current user under ~/.local (XDG places), or takes it away again
# with --uninstall. Saved progress lives elsewhere (~/.local/share/shooting-range) and is never touched.
# Everything is checked before the first file is written: a home this script cannot install into safely
# is refused with one line saying why, and nothing is left half-done.
set -euf
here=$(dirname "$(readlink -f "$0")")
sizes="16 24 32 48 64 128 256 512"
nl='
'

fail() {
  echo "install.sh: $*" >&2
  exit 1
}

if [ $# -gt 1 ] || { [ $# -eq 1 ] && [ "$1" != "--uninstall" ]; }; then
  echo "usage: ./install.sh [--uninstall]" >&2
  exit 2
fi

# A path goes into the menu entry, which is one line of UTF-8 text: a control character (a newline above
# all) cannot be written there, and text that is not UTF-8 is not allowed in it.
check_path() { # NAME VALUE
  case $2 in
    *[[:cntrl:]]*) fail "$1 ($2) holds a newline or another control character, which a menu entry cannot hold; nothing was installed" ;;
  esac
  if command -v iconv >/dev/null 2>&1 && ! printf '%s' "$2" | iconv -f UTF-8 -t UTF-8 >/dev/null 2>&1; then
    fail "$1 is not UTF-8 text, which a menu entry needs; nothing was installed"
  fi
}

[ -n "${HOME:-}" ] || fail "HOME is not set; nothing was installed"
case $HOME in /*) ;; *) fail "HOME ($HOME) is not a full path; nothing was installed" ;; esac
check_path HOME "$HOME"
# The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored; the game does the same.
case ${XDG_DATA_HOME:-} in
  /*) data=$XDG_DATA_HOME; check_path XDG_DATA_HOME "$data" ;;
  *) data=$HOME/.local/share ;;
esac
lib=$HOME/.local/lib/shooting-range
bin=$HOME/.local/bin
progress=$data/shooting-range

# The full path a path leads to, every link followed (missing parts are fine); the dot keeps trailing newlines.
resolve() {
  r=$(readlink -m -- "$1"; echo .)
  r=${r%.}
  printf '%s' "${r%"$nl"}"
}

# Whether path A is folder B or lies inside it.
inside() { # A B
  [ "$2" = / ] && return 0
  case $1/ in "$2"/*) return 0 ;; esac
  return 1
}

real_home=$(resolve "$HOME")
real_data=$(resolve "$data")
real_lib=$(resolve "$lib")
real_progress=$(resolve "$progress")
# Files in a data folder under the home must stay in the home; an XDG_DATA_HOME set elsewhere is the player's choice.
if inside "$(realpath -sm -- "$data")" "$(realpath -sm -- "$HOME")"; then data_base=$real_home data_where="your home"; else data_base=$real_data data_where=$data; fi

# Whether writing or removing PATH stays where it should: under HOME for the program and the command,
# under the data folder for the menu entry and icons. A link that leads elsewhere (a ~/.local/bin linked to
# /usr/local/bin, say) would have this script overwrite or delete another program's files.
stays() { # PATH BASE
  inside "$(resolve "$1")" "$2"
}

# What goes in the data folder, one path a line (the loops over it split on newlines only).
data_files() {
  printf '%s\n' "$data/applications/shooting-range.desktop" "$data/metainfo/org.shootingrange.ShootingRange.metainfo.xml"
  for s in $sizes; do printf '%s\n' "$data/icons/hicolor/${s}x${s}/apps/shooting-range.png"; done
}

# The progress must never lie in the program folder (or hold it): replacing or removing the program would delete it.
if inside "$real_progress" "$real_lib" || inside "$real_lib" "$real_progress" || inside "$real_data" "$real_lib"; then
  fail "the saved progress ($progress) would lie inside the program folder $lib, so installing or uninstalling would delete it; set XDG_DATA_HOME to a folder outside $lib; nothing was changed"
fi

# The command in ~/.local/bin is ours only when it is our link; anything else there belongs to someone else.
ours() {
  [ -L "$bin/shooting-range" ] && [ "$(readlink -- "$bin/shooting-range"; echo .)" = "$lib/shooting-range$nl." ]
}

# What an install made beside its files is written down in the program folder, so uninstall takes away just
# that: the folders it made (a folder the player had stays) and an icon cache that was not there before.
record=$lib/.installed
made=""
# Makes a folder and any missing parents, noting each one made (parents first).
make_dir() { # PATH
  [ -d "$1" ] && return 0
  make_dir "$(dirname -- "$1")"
  mkdir -- "$1"
  made="$made$1$nl"
}

# A menu that keeps caches of these folders reads them, not the folders: each cache there is brought up to
# date, so it names the game while it is installed and no longer once it is gone. The entry names no MIME
# types, so the desktop database should never list it; one that does (left by some other tool) is rebuilt.
refresh_caches() {
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && { [ -f "$data/icons/hicolor/index.theme" ] || [ -f "$data/icons/hicolor/icon-theme.cache" ]; }; then
    gtk-update-icon-cache -q -t -f "$data/icons/hicolor" >/dev/null 2>&1 || true
  fi
  if command -v update-desktop-database >/dev/null 2>&1 && grep -qs 'shooting-range\.desktop' "$data/applications/mimeinfo.cache"; then
    update-desktop-database -q "$data/applications" >/dev/null 2>&1 || true
  fi
}

if [ "${1:-}" = "--uninstall" ]; then
  # Removes what is safely ours and names anything left alone.
  left=""
  installed=""
  if [ -f "$record" ] && stays "$record" "$real_home"; then installed=$(cat -- "$record"); fi
  if stays "$lib" "$real_home"; then rm -rf "$lib"; else left="$left$nl  $lib (leads outside your home, to $real_lib)"; fi
  if ! stays "$bin" "$real_home"; then
    left="$left$nl  $bin/shooting-range (its folder leads outside your home, to $(resolve "$bin"))"
  elif ours; then
    rm -f "$bin/shooting-range"
  elif [ -e "$bin/shooting-range" ] || [ -L "$bin/shooting-range" ]; then
    left="$left$nl  $bin/shooting-range (not the link this script made)"
  fi
  files=$(data_files)
  old_ifs=$IFS
  IFS=$nl
  for f in $files; do
    if stays "$f" "$data_base"; then rm -f "$f"; else left="$left$nl  $f (leads outside $data_where)"; fi
  done
  # The record: "cache PATH" for an icon cache the install made, "folder PATH" for each folder it made.
  for r in $installed; do
    if [ "$r" = "cache $data/icons/hicolor/icon-theme.cache" ] && stays "${r#cache }" "$data_base"; then rm -f -- "${r#cache }"; fi
  done
  IFS=$old_ifs
  refresh_caches
  # Deepest first; a folder that holds anything (the progress, the player's own files) stays.
  folders=$(printf '%s\n' "$installed" | sed -n 's/^folder //p' | awk '{ l[NR] = $0 } END { for (i = NR; i > 0; i--) print l[i] }')
  IFS=$nl
  for f in $folders; do
    if stays "$f" "$real_home" || stays "$f" "$data_base"; then rmdir -- "$f" 2>/dev/null || true; fi
  done
  IFS=$old_ifs
  echo "Shooting Range uninstalled (your progress in $progress is kept)."
  [ -z "$left" ] || echo "Left alone:$left"
  exit 0
fi

stays "$lib" "$real_home" || fail "$lib leads outside your home (to $real_lib); nothing was installed"
stays "$bin" "$real_home" || fail "$bin leads outside your home (to $(resolve "$bin")), so the command would land among other programs; nothing was installed"
if { [ -e "$bin/shooting-range" ] || [ -L "$bin/shooting-range" ]; } && ! ours; then
  fail "$bin/shooting-range is already there and is not this game's link; move it away first; nothing was installed"
fi
files=$(data_files)
old_ifs=$IFS
IFS=$nl
for f in $files; do
  stays "$f" "$data_base" || fail "$f leads outside $data_where (to $(resolve "$f")); nothing was installed"
done
IFS=$old_ifs

# The menu entry's Exec= names the launcher by its full path, quoted as the desktop-entry rules say: inside
# double quotes a backslash goes before " ` $ and \, a literal % is written %%, and then every backslash is
# doubled again because the whole value is an escaped string.
quoted=$(printf '%s' "$lib/shooting-range" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
exec_value=$(printf '"%s"' "$quoted" | sed -e 's/\\/\\\\/g')

# A reinstall keeps what the one before made, so uninstall still takes it away.
installed=""
[ -f "$record" ] && installed=$(cat -- "$record")
rm -rf "$lib"
for d in "$lib" "$bin" "$data/applications" "$data/metainfo"; do make_dir "$d"; done
for s in $sizes; do make_dir "$data/icons/hicolor/${s}x${s}/apps"; done
cp -R "$here/lib" "$here/shooting-range" "$lib/"
ln -sfn "$lib/shooting-range" "$bin/shooting-range"
# The menu entry names the launcher by its full path, so it works whether or not ~/.local/bin is on PATH.
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=shooting-range*) printf 'Exec=%s%s\n' "$exec_value" "${line#Exec=shooting-range}" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/share/applications/shooting-range.desktop" > "$data/applications/shooting-range.desktop"
cp "$here/share/metainfo/org.shootingrange.ShootingRange.metainfo.xml" "$data/metainfo/"
for s in $sizes; do
  cp "$here/share/icons/hicolor/${s}x${s}/apps/shooting-range.png" "$data/icons/hicolor/${s}x${s}/apps/"
done
# An icon cache is made only where a theme index says the folder is a theme; one made here is noted so
# uninstall deletes it again.
cache=$data/icons/hicolor/icon-theme.cache
had_cache=no
[ -f "$cache" ] && had_cache=yes
refresh_caches
{
  printf '%s\n' "$installed" | grep -v '^$' || true
  printf '%s' "$made" | sed 's/^/folder /'
  if [ $had_cache = no ] && [ -f "$cache" ]; then printf 'cache %s\n' "$cache"; fi
} | awk '!seen[$0]++' > "$record"
echo "Shooting Range installed: run shooting-range, or find it in your applications menu."
case $lib in
  *%*) echo "Note: your home's path holds a %; the menu entry is written as the desktop-entry rules say, but GNOME's launcher looks for the program before it reads %% as %, so there it may not start: run shooting-range instead." ;;
esac
