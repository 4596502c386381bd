#!/usr/bin/env bash
# Wins a skin on the wheel and wears it, in the real window with real X input, by mouse or by
# keyboard alone: the granted spin opens the wheel at launch; spin, stop, claim; open the skins,
# step the strip to the won skin's card (drags, or Right), select it, and start a match.
# Space makes the game save a screenshot at each stop.
# Usage: skins-wheel.sh PIPER_DLL mouse|keyboard OWNED GAME_ARGS...  (OWNED: the skins owned
# before the spin, space-separated; the mouse positions are those of a 1280x720 window)
set -u
dll="$1"; mode="$2"; owned="$3"; shift 3
settings=""
prev=""
for a in "$@"; do [ "$prev" = --settings ] && settings="$a"; prev="$a"; done
dotnet "$dll" "$@" &
pid=$!
for i in $(seq 1 150); do xdotool search --name '^Piper$' >/dev/null 2>&1 && break; sleep 0.1; done
sleep 3
key() { xdotool key --delay 80 "$@"; sleep 0.3; }
# Held for a few frames: a press and release inside one frame would be lost between polls.
click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.4; }
# A swipe to the left across the strip, released on it: the next card.
swipe() { xdotool mousemove 920 330; sleep 0.15; xdotool mousedown 1; for x in 890 860 830 800 770 740 710; do xdotool mousemove $x 330; sleep 0.04; done; sleep 0.1; xdotool mouseup 1; sleep 0.7; }
shot() { key space; sleep 0.5; }

shot                                                   # 1: the wheel, opened by the granted spin
if [ "$mode" = mouse ]; then click 640 584; else key Tab Return; fi
sleep 1; shot                                          # 2: the reel turning
if [ "$mode" = mouse ]; then click 640 584; else key Return; fi
sleep 5; shot                                          # 3: the prize, claimable
if [ "$mode" = mouse ]; then click 480 584; else key Return; fi
sleep 1
# The won skin is the unlock key that was not there before; its card's place in the strip is
# the number of owned skins below it.
won=$(grep -oE '^int	Item[0-9]+' "$settings" | sed 's/.*Item//' | while read -r n; do case " $owned " in *" $n "*) ;; *) echo "$n";; esac; done | head -n 1)
steps=0
for n in $owned; do [ "$n" -lt "${won:-0}" ] && steps=$((steps + 1)); done
echo "skins-wheel: won skin ${won:-none}, ${steps} cards along"
if [ "$mode" = mouse ]; then click 692 500; else key Tab Tab Return; fi
sleep 1; shot                                          # 4: the carousel
for i in $(seq 1 $steps); do if [ "$mode" = mouse ]; then swipe; else key Right; sleep 0.4; fi; done
sleep 0.6; shot                                        # 5: the won skin's card in the middle
if [ "$mode" = mouse ]; then click 815 590; else key Return; fi
sleep 1; shot                                          # 6: the start screen wearing it
if [ "$mode" = mouse ]; then click 722 410; else key shift+Tab shift+Tab Return; fi
sleep 5; shot                                          # 7: the match
wait $pid
