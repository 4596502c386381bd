#!/usr/bin/env bash
# Plays the whole loop in the real window with real X input, by mouse or by keyboard alone:
# type a name with a Cyrillic letter, start a versus match, watch the loading bar and the HUD,
# pause and resume, wait for the short match to run out, restart, and land on the start screen.
# Space makes the game save a screenshot at each stop (into $HOME/Pictures/Piper).
# Usage: whole-loop.sh PIPER_DLL mouse|keyboard|solo GAME_ARGS...  (mouse: a 1280x720 window;
# keyboard works at any size; solo is the keyboard way through a solo match)
set -u
dll="$1"; mode="$2"; shift 2
dotnet "$dll" "$@" &
pid=$!
for i in $(seq 1 150); do xdotool search --name '^Piper$' >/dev/null 2>&1 && break; sleep 0.1; done
win=$(xdotool search --name '^Piper$' | head -n 1)
sleep 2
key() { xdotool key --delay 80 "$@"; sleep 0.3; }
# Held for a few frames: a press and release inside one frame would be lost between polls.
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.4; }
shot() { key space; sleep 0.5; }

if [ "$mode" = mouse ]; then click 830 234; else key Tab; fi
key End BackSpace BackSpace BackSpace
xdotool type --delay 120 "Пётр"
sleep 0.5
# Leave the field so that Space takes a picture instead of typing.
if [ "$mode" = mouse ]; then click 1200 680; else key Tab; fi
shot                                                   # 1: the start screen with the name
if [ "$mode" = mouse ]; then click 722 410; elif [ "$mode" = solo ]; then key Tab Return; else key shift+Tab Return; fi
sleep 1.2; shot                                        # 2: the loading bar
sleep 3.5; shot                                        # 3: the HUD
if [ "$mode" = mouse ]; then click 1236 44; else key Escape; fi
sleep 0.6; shot                                        # 4: the pause panel
if [ "$mode" = mouse ]; then click 640 390; else key Escape; fi
sleep 14; shot                                         # 5: the end panel (time up, or lost)
if [ "$mode" = mouse ]; then click 640 560; else key Tab Return; fi  # the same spot on every end card
sleep 2; shot                                          # 6: the start screen again
sleep 1
wait $pid
