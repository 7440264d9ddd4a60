#!/bin/sh
# Adds Grim Guess to the desktop's application menu for the current user, pointing at this folder.
# Run it again after moving the folder; run it with --remove to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
nl='
'
case "$here" in
  *"$nl"*) echo "This folder's path contains a line break; move the game to a plainer path first." >&2; exit 1 ;;
esac
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/grimguess.desktop" "$icons/grimguess.png"
  echo "Removed the Grim Guess menu entry."
  exit 0
fi

# Exec takes the path in double quotes, where " ` $ and \ are escaped with a backslash; the file format
# then doubles every backslash once more, and a literal % is written %%.
exec_path=$(printf '%s/GrimGuess' "$here" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$apps" "$icons"
cp "$here/grimguess.png" "$icons/grimguess.png"
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[|&\\]/\\&/g')\"|" \
    -e "s|^Icon=.*|Icon=grimguess|" \
    "$here/grimguess.desktop" > "$apps/grimguess.desktop"
chmod 644 "$apps/grimguess.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Grim Guess is in the application menu (entry: $apps/grimguess.desktop)."
