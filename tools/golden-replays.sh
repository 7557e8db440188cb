#!/usr/bin/env bash
# Prints the figures each golden replay gives with the current Debug build (after `dotnet build Vorlick.sln`),
# for the table in tests/Vorlick.Desktop.Tests/GoldenReplayTests.cs when a change alters the simulation on purpose.
set -euo pipefail
cd "$(dirname "$0")/.."
for f in tests/Vorlick.Desktop.Tests/GoldenReplays/*.vrp; do
  printf '%s ' "$(basename "$f")"
  ALSOFT_DRIVERS=null DISPLAY= dotnet src/Vorlick.Desktop/bin/Debug/net10.0/Vorlick.dll --headless --replay "$f" 2>/dev/null \
    | grep -o '"mode".*"frames":[0-9]*'
done
