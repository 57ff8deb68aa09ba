#!/bin/sh
# the player: real clicks and keys into the window, with pauses a person would make
log() { echo "player: $*" >&2; }
xdotool search --sync --onlyvisible --name . >/dev/null 2>&1
sleep 12; log "tutorial"; xdotool mousemove 1085 117 click 1
sleep 25; log "objective: Enter, a quick key"; xdotool key --delay 0 Return
sleep 3; log "E, scope, fire, F, H"
xdotool key --delay 0 e; sleep 0.8
xdotool mousemove 640 360 mousedown 3; sleep 1; xdotool click 1; sleep 0.5; xdotool mouseup 3
sleep 0.5; xdotool key --delay 0 f; sleep 0.4; xdotool key --delay 0 f; sleep 0.4; xdotool key --delay 0 h
sleep 12; log "reward: MISSION 2"; xdotool mousemove 930 640 click 1
sleep 12; log "objective: CONTINUE by a click"; xdotool mousemove 640 528 click 1
sleep 3; log "E, E, scope, fire"
xdotool key --delay 0 e; sleep 0.5; xdotool key --delay 0 e; sleep 0.5
xdotool mousemove 640 360 mousedown 3; sleep 1; xdotool click 1; sleep 0.3; xdotool click 1; sleep 0.5; xdotool mouseup 3
sleep 15
