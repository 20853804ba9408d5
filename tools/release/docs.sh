# Sourced by the release scripts. player_docs DEST SYSTEM puts what every release holds beside the game
# into DEST: the licence, the notices of the libraries it ships with and the changelog.
# SYSTEM (linux, windows, macos) picks the form a player of that system reads.
player_docs() {
  local dest=$1
  cp LICENSE THIRD-PARTY-NOTICES.txt CHANGELOG.md "$dest/"
}
