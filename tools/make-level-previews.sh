#!/usr/bin/env bash
# Makes the level pictures the level picker ships with (content/resources/Previews/<list>/): runs the
# game's own --level-previews in a virtual display for each level table (the plain one, and the new
# design through a remote value kept for the run), then crops each capture to the building and its
# field and shrinks it to 320x180. Run it again after changing a level's row or looks.
# Needs Xvfb and ImageMagick. Usage: tools/make-level-previews.sh
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Kivo.Game/content/resources/Previews
work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb_pid=$!
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(tr -d '[:space:]' <"$work/display")" LIBGL_ALWAYS_SOFTWARE=1

dotnet build src/Kivo.Desktop -c Release -nologo -v q
game=src/Kivo.Desktop/bin/Release/net10.0/Kivo.Desktop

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
