#!/bin/sh
# Adds Tacksmith to the desktop's application menu for this user: the icon into the icon theme and the menu entry,
# pointing at the program in this folder. Run it again after moving the folder; --remove takes both away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$apps/tacksmith.desktop" "$icons/tacksmith.png"
    echo "removed the Tacksmith menu entry and icon"
    exit 0
fi
[ -x "$here/Tacksmith.Desktop" ] || { echo "error: $here/Tacksmith.Desktop is missing: run this from the release folder" >&2; exit 1; }
mkdir -p "$apps" "$icons"
cp "$here/tacksmith.png" "$icons/tacksmith.png"
# The entry names the program by its full path, quoted for the desktop's Exec rules.
exec_path=$(printf '%s' "$here/Tacksmith.Desktop" | sed 's/[\\"`$]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/tacksmith.desktop" > "$apps/tacksmith.desktop.tmp"
mv "$apps/tacksmith.desktop.tmp" "$apps/tacksmith.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Tacksmith is in the application menu ($apps/tacksmith.desktop)"
