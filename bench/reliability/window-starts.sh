#!/usr/bin/env bash
# Starts the game in a window COUNT times, PARALLEL at a time, on one virtual display, each run taking a screenshot
# of its first frame and quitting; prints how many runs ended with each exit code (128 + n is signal n).
#   bench/reliability/window-starts.sh [COUNT=200] [PARALLEL=6]
# Build first: dotnet build src/Tamsyrn.Desktop
set -euo pipefail
count=${1:-200}; parallel=${2:-6}
here=$(cd "$(dirname "$0")/../.." && pwd)
game=${TAMSYRN_GAME_DLL:-$here/src/Tamsyrn.Desktop/bin/Debug/net10.0/Tamsyrn.Desktop.dll}
out=$(mktemp -d -t tamsyrn-starts-XXXX)
# the server picks a free display itself and says which (no race with other displays starting at once)
fifo=$(mktemp -u); mkfifo "$fifo"
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fifo" 2>/dev/null & xvfb=$!
trap 'kill "$xvfb" 2>/dev/null' EXIT
read -r number <"$fifo"; rm -f "$fifo"
export DISPLAY=":$number" game out
run() {
  d=$(mktemp -d)
  set +e
  timeout 120 dotnet "$game" --data-dir "$d/data" --config-dir "$d/config" --screenshot "$d/s.png" --after 0 >"$out/$1.out" 2>"$out/$1.err"
  echo "$1 $?" >>"$out/codes"
  rm -rf "$d"
}
export -f run
seq 1 "$count" | xargs -P "$parallel" -I{} bash -c 'run {}'
echo "exit codes of $count starts, $parallel at a time (count code):"
awk '{print $2}' "$out/codes" | sort -n | uniq -c
echo "starts made again after a failed start: $(grep -l 'window start 1 of' "$out"/*.err 2>/dev/null | wc -l)"
echo "outputs in $out"
