#!/bin/sh
cd /work/wt/faults
dotnet src/Tamsyrn.Desktop/bin/Debug/net10.0/Tamsyrn.Desktop.dll --script /tmp/qa12/play/play.scn --data-dir /tmp/qa12/play/data --config-dir /tmp/qa12/play/config 2>&1 | grep -v ALSA &
game=$!
/tmp/qa12/play/player.sh
wait $game
