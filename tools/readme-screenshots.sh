#!/bin/sh
# Makes the README's screenshots in docs/screenshots (540 x 960, the game's own renderer) from a fresh data
# folder each, with a fixed seed. Needs a built desktop host (dotnet build Vorlick.sln) and, on a machine
# without a screen, xvfb-run (Debian packages xvfb xauth libgl1-mesa-dri).
set -e
cd "$(dirname "$0")/.."
dll=src/Vorlick.Desktop/bin/Debug/net10.0/Vorlick.dll
out=docs/screenshots
tmp=$(mktemp -d)
mkdir -p "$out"
shot() { # name, frames, demo, extra flags
    ALSOFT_DRIVERS=null VORLICK_DEMO="$3" xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet "$dll" --seed 7 --data-dir "$tmp/$1" --screenshot "$out/$1.png" --frames "$2" $4
}
shot main 700 ""
shot climb 800 climb
shot fever 800 endless-fever
shot settings 400 settings
shot skins 420 skins-unlock
shot gallery-art 120 art --gallery
rm -rf "$tmp"
