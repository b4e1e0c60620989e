#!/bin/sh
# Adds PoseParty to this user's application menu, pointing at this folder; run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/poseparty.png" "$icons/poseparty.png"
# The folder's path is quoted for the entry's Exec key, which treats spaces and quotes specially.
exec_path=$(printf '%s' "$here/poseparty" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g')
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/poseparty.desktop" > "$apps/poseparty.desktop"
echo "PoseParty added to the application menu ($apps/poseparty.desktop)."
