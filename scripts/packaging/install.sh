#!/bin/sh
# Adds the game to this user's application menu (no root needed): a link on the PATH in ~/.local/bin, the
# menu entry and the icon. Run it from the unpacked folder; run it again after moving the folder.
# "./install.sh --remove" takes them away again (the save and the cache stay).
set -eu
here=$(dirname "$(readlink -f "$0")")
bin=${HOME}/.local/bin
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/scalable/apps
if [ "${1:-}" = "--remove" ]; then
    rm -f "$bin/brastow" "$apps/brastow.desktop" "$icons/brastow.svg"
    echo "Removed the menu entry, the icon and $bin/brastow."
    exit 0
fi
mkdir -p "$bin" "$apps" "$icons"
ln -sf "$here/brastow" "$bin/brastow"
cp "$here/brastow.svg" "$icons/brastow.svg"
sed "s|^Exec=.*|Exec=\"$here/brastow\"|" "$here/brastow.desktop" > "$apps/brastow.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Brastow is in the application menu; 'brastow' starts it from a terminal when $bin is on the PATH."
