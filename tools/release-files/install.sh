#!/bin/sh
# Adds Haulway to the desktop's applications for this user: the menu entry in
# ~/.local/share/applications and the icon in ~/.local/share/icons. The game stays in this folder;
# run uninstall.sh to take the entry and icons away again (saves are kept).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons"

[ -x "$here/haulway" ] || { echo "install.sh: $here/haulway is missing; run me from the unpacked release" >&2; exit 1; }
mkdir -p "$apps"
for icon in "$here"/icons/hicolor/*/apps/haulway.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$icons/hicolor/$size/apps"
  cp "$icon" "$icons/hicolor/$size/apps/haulway.png"
done

# The entry starts this folder's executable; the path is quoted as the desktop entry format asks.
exec_path=$(printf '%s' "$here/haulway" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g; s/%/%%/g')
{
  grep -v -e '^Exec=' -e '^Path=' "$here/haulway.desktop"
  printf 'Exec="%s"\n' "$exec_path"
} > "$apps/haulway.desktop"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons/hicolor" 2>/dev/null || true
echo "Haulway is in your applications menu ($apps/haulway.desktop)."
