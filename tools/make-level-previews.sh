#!/usr/bin/env bash
# Makes the level pictures the level picker ships with (content/resources/Previews/<list>/): runs the
# game's own --level-previews in a virtual display for each level table (the plain one, and the new
# design through a remote value kept for the run), then crops each capture to the building and its
# field and shrinks it to 320x180. Run it again after changing a level's row or looks.
# Needs Xvfb and ImageMagick. Usage: tools/make-level-previews.sh
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Kivo.Game/content/resources/Previews
# shellcheck source=lib/game-in-virtual-display.sh
. tools/lib/game-in-virtual-display.sh

# pictures LIST [REMOTE_JSON]: every level of one table, into $out/LIST
pictures() {
  local list=$1 remote=${2:-}
  local data="$work/data-$list"
  mkdir -p "$data" "$out/$list"
  if [ -n "$remote" ]; then
    echo "$remote" >"$work/$list.json"
    printf '{"string": {"remote_config_url": "file://%s"}}\n' "$work/$list.json" >"$data/settings.json"
    # The first run fetches and keeps the value; the level table is chosen at the next start.
    "$game" --headless --frames 120 --data-dir "$data" >"$work/$list-fetch.log" 2>&1
  fi
  "$game" --level-previews --data-dir "$data" --size 1280x720 >"$work/$list.log" 2>&1 || { cat "$work/$list.log" >&2; exit 1; }
  rm -f "$out/$list"/Level_*.png
  for shot in "$data"/Preview/Level_*.png; do
    # The middle of the view: the building, the road and the trees beside it, without the near ground.
    convert "$shot" -crop 768x432+256+40 +repage -filter Lanczos -resize 320x180 \
      -define png:color-type=6 -define png:bit-depth=8 -strip "PNG32:$out/$list/$(basename "$shot")"
  done
  echo "$out/$list: $(ls "$out/$list" | wc -l) pictures, $(du -sk "$out/$list" | cut -f1) KiB"
}

pictures LevelList
pictures NewLevelList '{"new_level_design": true}'
