#!/usr/bin/env bash
# Starts the game, waits for its window, then drags the mouse on the joystick area: from the
# press point straight up, which must steer straight "forward" as W does.
set -u
dll="$1"; shift
dotnet "$dll" "$@" &
pid=$!
for i in $(seq 1 150); do xdotool search --name '^Piper$' >/dev/null 2>&1 && break; sleep 0.1; done
sleep 2
xdotool mousemove 640 620 mousedown 1
for step in 1 2 3 4 5 6; do xdotool mousemove 640 $((620 - step * 25)); sleep 0.05; done
sleep 3
xdotool mouseup 1
wait $pid
