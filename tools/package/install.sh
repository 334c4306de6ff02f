#!/bin/sh
# Adds Tessera to the desktop's application menu for this user, run from the unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/tessera.png" "$data/icons/hicolor/256x256/apps/tessera.png"
# The entry names the program by its full path, since the folder is not on PATH.
sed "s|^Exec=.*|Exec=\"$here/tessera\"|" "$here/tessera.desktop" > "$data/applications/tessera.desktop"
echo "Tessera is in the application menu; run $here/tessera to start it from a terminal."
