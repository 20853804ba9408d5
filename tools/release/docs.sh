# Sourced by the release scripts. player_docs DEST SYSTEM puts what every release holds beside the game
# into DEST: the licence, the notices of the libraries it ships with, the changelog and a short README for
# players (how to install and start it, the controls, where saves live, how to remove it).
# SYSTEM picks the form a player of that system reads: linux (the tarball, README), deb (the package,
# README), windows (README.txt with CRLF line ends) or macos (README.txt).
player_docs() {
  local dest=$1 system=$2 version readme=README ends=
  case $system in
    linux | deb) ;;
    windows) readme=README.txt ends=$'\r' ;;
    macos) readme=README.txt ;;
    *) echo "player_docs: the system is linux, deb, windows or macos, not '$system'" >&2; return 1 ;;
  esac
  version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
  cp LICENSE THIRD-PARTY-NOTICES.txt CHANGELOG.md "$dest/"
  # The template's lines marked "system|" are that system's alone; unmarked lines are everyone's.
  sed -n -e "s/^$system|//" -e '/^[a-z]*|/d' -e "s/@VERSION@/$version/g" -e "s/\$/$ends/" -e p \
    tools/release/README-player.txt > "$dest/$readme"
}
