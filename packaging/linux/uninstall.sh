#!/bin/sh
# Removes what install.sh put in place: the game in ~/.local/lib/vorlick, the "vorlick" command, the desktop
# entry, the icons and the AppStream file. The saved data (~/.local/share/vorlick: progress, settings,
# records) is never removed; delete that folder by hand to forget it too.
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/vorlick"
bin="$HOME/.local/bin"

rm -f "$data/applications/vorlick.desktop" "$data/metainfo/vorlick.metainfo.xml"
for icon in "$data"/icons/hicolor/*/apps/vorlick.png; do
  [ -e "$icon" ] && rm -f "$icon"
done
# The command only when it is ours (a link to the installed program).
if [ -L "$bin/vorlick" ] && [ "$(readlink "$bin/vorlick")" = "$lib/Vorlick" ]; then rm -f "$bin/vorlick"; fi
rm -rf "$lib"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Vorlick is removed. Your saved data stays in $data/vorlick."
