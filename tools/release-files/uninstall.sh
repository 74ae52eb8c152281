#!/bin/sh
# Takes away what install.sh added: the menu entry and the icons. The game's folder and your saves
# (in ${XDG_DATA_HOME:-~/.local/share}/haulway) stay.
set -eu
data=${XDG_DATA_HOME:-$HOME/.local/share}
rm -f "$data/applications/haulway.desktop"
for icon in "$data"/icons/hicolor/*/apps/haulway.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "Haulway's menu entry and icons are removed; the game's folder and saves are kept."
