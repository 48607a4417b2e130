#!/bin/sh
# Puts Zorvic Pancake in this user's applications menu: the desktop entry and the icons go under
# the XDG data folder ($XDG_DATA_HOME, else ~/.local/share). The game itself stays in this folder,
# so run this again after moving the folder. ./uninstall.sh takes the entry away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
game="$here/ZorvicPancake"
data=${XDG_DATA_HOME:-}
# A relative XDG_DATA_HOME does not count (XDG rules).
case $data in /*) ;; *) data="$HOME/.local/share" ;; esac

[ -x "$game" ] || { echo "install.sh: $game is missing or not executable" >&2; exit 1; }

case $game in *"
"*) echo "install.sh: the folder's path holds a line break; move the game elsewhere" >&2; exit 1 ;; esac

# Exec= holds the path in double quotes. Its value is read as a string first (a backslash is
# written \\), then as a quoted argument (", `, $ and \ each after a backslash), so a backslash
# becomes four and ", `, $ get two before them; a per cent sign is doubled (field codes).
quoted=$(printf '%s' "$game" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
# TryExec= is a plain string: only the backslash is special there.
plain=$(printf '%s' "$game" | sed -e 's/\\/\\\\/g')

apps="$data/applications"
mkdir -p "$apps"
entry="$apps/zorvic-pancake.desktop"
tmp="$entry.tmp.$$"
trap 'rm -f "$tmp"' EXIT
# The values come in through the environment and are spliced in by position: awk's -v and sub()
# would read backslashes and "&" in them.
EXEC_VALUE="\"$quoted\"" TRYEXEC_VALUE="$plain" awk '
    function put(line, mark, value,    at) {
        at = index(line, mark)
        return at ? substr(line, 1, at - 1) value substr(line, at + length(mark)) : line
    }
    { line = put($0, "@EXEC@", ENVIRON["EXEC_VALUE"]); print put(line, "@TRYEXEC@", ENVIRON["TRYEXEC_VALUE"]) }
' "$here/zorvic-pancake.desktop" >"$tmp"
chmod 644 "$tmp"
mv "$tmp" "$entry"

for icon in "$here"/icons/hicolor/*/apps/zorvic-pancake.png; do
    size=$(basename "$(dirname "$(dirname "$icon")")")
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/zorvic-pancake.png"
done

# Menus pick the entry up by themselves; these only make it quicker where the tools exist.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data/icons/hicolor/index.theme" ] \
    && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Zorvic Pancake is in the applications menu ($entry)."
