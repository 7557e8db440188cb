#!/usr/bin/env bash
# The golden replays of tests/Vorlick.Desktop.Tests/GoldenReplays, with the current Debug build (after
# `dotnet build Vorlick.sln`):
#   tools/golden-replays.sh          prints the figures each file gives, for the test's table
#   tools/golden-replays.sh record   first records the two autopilot sessions again (when a change alters the
#                                    simulation on purpose); the two scripted jumpers are input scripts and
#                                    are kept as they are
set -euo pipefail
cd "$(dirname "$0")/.."
dll=src/Vorlick.Desktop/bin/Debug/net10.0/Vorlick.dll
dir=tests/Vorlick.Desktop.Tests/GoldenReplays
if [ "${1:-}" = record ]; then
  for session in "stage 150 5" "endless 240 21"; do
    set -- $session
    data=$(mktemp -d)
    ALSOFT_DRIVERS=null DISPLAY= dotnet "$dll" --headless --autoplay --mode "$1" --seconds "$2" --seed "$3" \
      --data-dir "$data" --record "$dir/autopilot-$1-$3.vrp" >/dev/null 2>&1
    rm -rf "$data"
  done
fi
for f in "$dir"/*.vrp; do
  printf '%s ' "$(basename "$f")"
  ALSOFT_DRIVERS=null DISPLAY= dotnet "$dll" --headless --replay "$f" 2>/dev/null \
    | grep -o '"mode".*"frames":[0-9]*'
done
