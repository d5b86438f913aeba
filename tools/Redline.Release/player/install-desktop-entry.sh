#!/bin/sh
# Puts Redline in the applications menu of this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
for size in 48 128 256; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/hicolor/${size}x${size}/apps/redline.png" "$data/icons/hicolor/${size}x${size}/apps/redline.png"
done
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$here/redline\"|" -e "s|^Icon=.*|Icon=redline|" "$here/redline.desktop" > "$data/applications/redline.desktop"
echo "Redline is in the applications menu ($data/applications/redline.desktop)."
