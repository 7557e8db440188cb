#!/usr/bin/env bash
# Start-up time of a build, in the window: from launch to the boot splash's first frame (the moment a
# one-frame screenshot is on disk) and to the main screen (the "Run: state Main" line of --log-run), each
# the median of RUNS launches with a fresh data folder. Run it under a display (xvfb-run -a on a machine
# without one). For example, a release build against the development build:
#   xvfb-run -a tools/startup-time.sh 5 dist/vorlick-1.0.0-linux-x64/Vorlick
#   xvfb-run -a tools/startup-time.sh 5 dotnet src/Vorlick.Desktop/bin/Release/net10.0/Vorlick.dll
set -euo pipefail
[ $# -ge 2 ] || { echo "usage: tools/startup-time.sh RUNS PROGRAM [ARGS...]" >&2; exit 2; }
runs=$1; shift
export ALSOFT_DRIVERS=null
work=$(mktemp -d /tmp/vorlick-startup.XXXXXX)
trap 'rm -rf "$work"' EXIT
now() { date +%s%N; }
median() { sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }

for i in $(seq 1 "$runs"); do
  # To the first frame: the screenshot of frame 1 appears.
  shot="$work/first-$i.png"
  start=$(now)
  "$@" --data-dir "$work/d1-$i" --screenshot "$shot" --frames 1 > /dev/null 2>&1 &
  pid=$!
  while [ ! -s "$shot" ] && kill -0 $pid 2>/dev/null; do sleep 0.005; done
  [ -s "$shot" ] || { echo "startup-time: no first frame from $*" >&2; exit 1; }
  echo $(( ($(now) - start) / 1000000 )) >> "$work/first.txt"
  wait $pid || true

  # To the main screen.
  start=$(now)
  coproc game { exec "$@" --data-dir "$work/d2-$i" --log-run 2>&1; }
  seen=""
  while IFS= read -r line <&"${game[0]}"; do
    case $line in "Run: state Main"*) seen=$(now); break ;; esac
  done
  kill "$game_PID" 2>/dev/null || true
  wait "$game_PID" 2>/dev/null || true
  [ -n "$seen" ] || { echo "startup-time: no main screen from $*" >&2; exit 1; }
  echo $(( (seen - start) / 1000000 )) >> "$work/main.txt"
done
echo "$*: first frame $(median < "$work/first.txt") ms, main screen $(median < "$work/main.txt") ms (median of $runs; first frames $(tr '\n' ' ' < "$work/first.txt"), main screens $(tr '\n' ' ' < "$work/main.txt"))"
