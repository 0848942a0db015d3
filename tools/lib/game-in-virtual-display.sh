# Sourced by the tools that run the game's own renderer to make content (promotion clips, level
# pictures): a temporary folder "$work", a virtual display of its own (DISPLAY set, Mesa's software
# renderer), a Release build at "$game", and a clean-up on exit that stops the display and any game
# still running ("$game_pid").
work=$(mktemp -d)
xvfb_pid=""
game_pid=""
cleanup() {
  [ -n "$game_pid" ] && kill "$game_pid" 2>/dev/null || true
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
