#!/usr/bin/env bash
# Makes the promotion clips built into the game (content/resources/XPromo/Mini) again: runs the
# game's own renderer in a virtual display, records a few seconds of it with ffmpeg's screen
# grabber, crops and tints each recording so the three imaginary games look apart, and encodes it
# as small muted H.264 (4 s, 320x256, 24 fps, well under 1 MB each).
# Needs Xvfb, ffmpeg (with libx264) and xdotool. Usage: tools/make-promo-clips.sh
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Kivo.Game/content/resources/XPromo/Mini
# shellcheck source=lib/game-in-virtual-display.sh
. tools/lib/game-in-virtual-display.sh
mkdir -p "$out"

# record NAME "GAME OPTIONS" WARM_UP_SECONDS "FILTERS" ["XDOTOOL ARGUMENTS"...] (played before recording)
record() {
  local name=$1 options=$2 warm=$3 filters=$4
  shift 4
  # shellcheck disable=SC2086
  "$game" $options --data-dir "$work/data-$name" >"$work/$name.log" 2>&1 &
  game_pid=$!
  sleep "$warm"
  # shellcheck disable=SC2086
  for action in "$@"; do xdotool $action; sleep 0.3; done
  ffmpeg -hide_banner -loglevel error -y -f x11grab -draw_mouse 0 -framerate 24 -video_size 1280x720 -i "$DISPLAY" -t 4 \
    -vf "$filters,scale=320:256:flags=lanczos,fps=24" -an -c:v libx264 -preset veryslow -crf 30 \
    -pix_fmt yuv420p -movflags +faststart "$out/$name.mp4"
  kill "$game_pid" 2>/dev/null || true
  wait "$game_pid" 2>/dev/null || true
  game_pid=""
  echo "$out/$name.mp4: $(stat -c %s "$out/$name.mp4") bytes"
}

# "Meteor Mayhem": the building breaking under meteors.
record meteor-mayhem "--demo" 9 "crop=560:448:360:150" "key Tab" "key m" "key m"
# "Crowd Control": the road where the crowd walks at the troops, on an overcast day.
record crowd-control "--demo" 14 "crop=720:576:280:144,colorbalance=rs=-0.2:bs=0.35:rm=-0.15:bm=0.25,eq=brightness=-0.18:saturation=0.7" "key Tab" "key z" "key z"
# "Pocket Parade": the toy figure and its sparkles, warm and bright.
record pocket-parade "--ui-showcase" 4 "crop=360:288:470:200,hue=h=-25:s=1.3" "mousemove 567 581 click 1" "mousemove 480 619 click 1" "mousemove 1000 700"
