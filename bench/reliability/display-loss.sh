#!/usr/bin/env bash
# Stops the X server DELAY seconds after the game starts, for each DELAY given; prints the exit code and the last
# lines of standard error of each run.
#   bench/reliability/display-loss.sh 0.1 0.3 0.5 0.7 1.0
set -uo pipefail
here=$(cd "$(dirname "$0")/../.." && pwd)
game=${TAMSYRN_GAME_DLL:-$here/src/Tamsyrn.Desktop/bin/Debug/net10.0/Tamsyrn.Desktop.dll}
for delay in "$@"; do
  fifo=$(mktemp -u); mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" 2>/dev/null & xvfb=$!
  read -r number <"$fifo"; rm -f "$fifo"
  d=$(mktemp -d)
  DISPLAY=":$number" timeout 60 dotnet "$game" --data-dir "$d/data" --config-dir "$d/config" --screenshot "$d/s.png" --after 2 >"$d/out" 2>"$d/err" & gp=$!
  sleep "$delay"; kill "$xvfb"; wait "$xvfb" 2>/dev/null
  wait "$gp"; code=$?
  echo "delay $delay s: exit $code | $(tail -n 2 "$d/err" | tr '\n' '|')"
  rm -rf "$d"
done
