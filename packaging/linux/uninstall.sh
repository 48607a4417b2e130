#!/bin/sh
# Takes away what install.sh put under the XDG data folder: the desktop entry and the icons.
# The game's folder and the player's scores and settings stay.
set -eu

data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data="$HOME/.local/share" ;; esac

rm -f "$data/applications/zorvic-pancake.desktop"
for icon in "$data"/icons/hicolor/*/apps/zorvic-pancake.png; do
    [ -e "$icon" ] && rm -f "$icon"
done

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] \
    && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Zorvic Pancake is out of the applications menu."
echo "Scores and settings are kept in $data/ZorvicPancake (delete that folder to forget them)."
