#!/bin/sh
# Adds Hivefront to the desktop's application menu, started from this folder (run it again after moving the folder).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# The entry's Exec and Icon name this folder's files: quoted for spaces, escaped for sed.
dir="$(printf '%s' "$here" | sed 's/[&|\\]/\\&/g')"
sed -e "s|^Exec=.*|Exec=\"$dir/Hivefront\"|" -e "s|^Icon=.*|Icon=$dir/hivefront.png|" \
    "$here/hivefront.desktop" >"$apps/hivefront.desktop"
chmod +x "$apps/hivefront.desktop"
echo "Added $apps/hivefront.desktop"
