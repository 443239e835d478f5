#!/bin/sh
# Adds NearMiss to this user's application menu: the icon in every size into the hicolor theme, and the
# desktop entry (its Exec line set to the NearMiss in this folder). Run it again after moving the folder;
# --remove takes both away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/nearmiss.desktop"
  for s in 16 32 48 128 256; do rm -f "$data/icons/hicolor/${s}x${s}/apps/nearmiss.png"; done
  echo "NearMiss taken out of the application menu"
  exit 0
fi
for s in 16 32 48 128 256; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/icons/hicolor/${s}x${s}/apps/nearmiss.png" "$data/icons/hicolor/${s}x${s}/apps/nearmiss.png"
done
mkdir -p "$data/applications"
# The path is quoted as the desktop entry format wants it, so a folder with spaces works.
exec_path=$(printf '%s' "$here/NearMiss" | sed 's/[\\"`$]/\\&/g')
{ grep -v '^Exec=' "$here/nearmiss.desktop"; printf 'Exec="%s"\n' "$exec_path"; } > "$data/applications/nearmiss.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
echo "NearMiss added to the application menu ($data/applications/nearmiss.desktop)"
