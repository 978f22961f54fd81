#!/bin/sh
# Puts Brickway in the desktop's application menu for this user, pointing at this folder: run it again after moving
# the folder. "./install-desktop-entry.sh --remove" takes the entry away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/brickway.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "Removed $entry"
  exit 0
fi

# In an Exec line a path goes in double quotes, with \ " ` $ escaped by a backslash, and every backslash of that is
# doubled again as in any value of the file.
exec_path=$(printf '%s' "$here/brickway" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
icon_path=$(printf '%s' "$here/brickway.png" | sed -e 's/\\/\\\\/g')
mkdir -p "$apps"
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/brickway.desktop"
  printf 'Exec="%s"\n' "$exec_path"
  printf 'Icon=%s\n' "$icon_path"
} > "$entry.tmp"
mv "$entry.tmp" "$entry"
echo "Installed $entry"
