#!/usr/bin/env bash
# Records a game in the real window under a virtual display, played with real key and pointer events, then replays
# the recording headless: every digest must match. Prints the replay's line; exits 1 if it differs.
# FRAMES (default 600) sets the length of the game recorded.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${FRAMES:-600}
bin=src/App/bin/Release/net10.0/SchoolTown
[ -x "$bin" ] || dotnet build SchoolTown.slnx -c Release -nologo -v quiet -clp:ErrorsOnly
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export XDG_CONFIG_HOME="$work/config" XDG_STATE_HOME="$work/state" XDG_DATA_HOME="$work/data"
replay="$work/window.streplay"

xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  set -uo pipefail
  "$1" --scene SchoolSceneDayMobile --window 1280x720 --frames "$2" --record "$3" &
  game=$!
  win=$(xdotool search --sync --name SchoolTown | head -n 1)
  sleep 2
  # Walk, turn, work what is in front, look about with the mouse, walk on: what a player does in the first seconds.
  # The game may reach its last frame and close while keys are still being sent: a key that finds no window is
  # simply not played, and the recording holds whatever did arrive.
  x() { xdotool "$@" 2>/dev/null || true; }
  x keydown --window "$win" w; sleep 1.5; x keyup --window "$win" w
  x keydown --window "$win" Right; sleep 0.4; x keyup --window "$win" Right
  x key --window "$win" e; sleep 0.3
  x mousemove --window "$win" 400 300; sleep 0.2; x mousemove --window "$win" 700 320
  x keydown --window "$win" w; sleep 1; x key --window "$win" space; sleep 0.5; x keyup --window "$win" w
  x key --window "$win" Left Left Left q
  wait "$game"
' _ "$bin" "$frames" "$replay"

size=$(stat -c %s "$replay")
echo "recorded in the window: $frames frames, $size bytes"
"$bin" --replay "$replay" --headless 2>&1 | grep -v '^\[' 
