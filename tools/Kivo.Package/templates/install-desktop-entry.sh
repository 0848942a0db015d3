#!/bin/sh
# Adds Kivo to the desktop's application menu for this user (no root needed), pointing at this
# folder; run it again after moving the folder. "--remove" takes the entry and icons away again.
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry="$data/applications/kivo.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$here"/icons/kivo-*.png; do
    size=$(basename "$icon" .png); size=${size#kivo-}
    rm -f "$data/icons/hicolor/${size}x${size}/apps/kivo.png"
  done
  echo "Removed Kivo from the application menu."
  exit 0
fi
mkdir -p "$data/applications"
for icon in "$here"/icons/kivo-*.png; do
  size=$(basename "$icon" .png); size=${size#kivo-}
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$icon" "$data/icons/hicolor/${size}x${size}/apps/kivo.png"
done
# Exec holds the launcher quoted, so a folder name with spaces still starts. The entry's rules:
# in a quoted argument \ " ` $ take a backslash, each backslash is doubled again as in any value,
# and a literal % is written %%.
launcher=$(printf '%s' "$here/kivo" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g; s/%/%%/g')
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$launcher" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/kivo.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Kivo is in the application menu ($entry)."
