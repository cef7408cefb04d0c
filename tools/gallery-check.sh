#!/usr/bin/env bash
# Drives the widget gallery in the real program under a virtual screen with xdotool and keeps a picture of
# each state in the folder given (default: ./gallery-check). Needs xvfb, xdotool and imagemagick.
#   tools/gallery-check.sh [output-folder]
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-gallery-check}")
mkdir -p "$out"
dotnet build src/Rondo -v q -nologo >/dev/null
export SDL_AUDIO_DRIVER=dummy

run() {
  dotnet src/Rondo/bin/Debug/net10.0/Rondo.dll --sample gallery >"$out/program.log" 2>&1 &
  local pid=$!
  sleep 5
  local shot=1
  snap() { import -window root "$out/$shot-$1.png"; shot=$((shot + 1)); }
  snap start
  for _ in 1 2 3; do xdotool mousemove 130 112 click 1; sleep 0.25; done      # the button, three times
  snap clicked
  xdotool mousemove 176 253 mousedown 1; sleep 0.1                             # the volume handle to 90 %
  for x in 220 280 340; do xdotool mousemove "$x" 253; sleep 0.1; done; xdotool mouseup 1; sleep 0.3
  snap slider
  xdotool mousemove 82 342 mousedown 1; sleep 0.1                              # the low range handle past the high one
  for x in 150 250 330; do xdotool mousemove "$x" 342; sleep 0.1; done; xdotool mouseup 1; sleep 0.3
  snap range
  xdotool mousemove 900 306 click 1; sleep 0.3                                 # the text field
  # Characters the X keymap lacks are typed through a keycode xdotool remaps for the moment; give the
  # program time to see each remapping, or the character can be lost before it becomes text.
  xdotool type --delay 120 "H"; sleep 0.3; xdotool key eacute; sleep 0.3
  xdotool type --delay 120 "llo 朝を待つ街"; sleep 0.5
  snap typed
  xdotool key Return; sleep 0.2
  xdotool mousemove 900 530; for _ in 1 2 3 4; do xdotool click 5; sleep 0.05; done; sleep 0.5  # the list, by wheel
  snap scrolled
  xdotool mousemove 873 46 click 1; sleep 0.5                                  # Japanese
  snap japanese
  kill "$pid"
}
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run); out='$out'; run"
echo "pictures in $out"
