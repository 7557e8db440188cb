#!/bin/sh
# Installs Vorlick for this user: the game into ~/.local/lib/vorlick, a "vorlick" command into ~/.local/bin,
# and the desktop entry, icons and AppStream file under ~/.local/share, so that the game shows in the
# desktop's menu. Run it from the unpacked download. Nothing outside the home folder is touched; saved data
# (in ~/.local/share/vorlick) is not touched either.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/vorlick"
bin="$HOME/.local/bin"

[ -x "$here/Vorlick" ] || { echo "install.sh: run it from the unpacked Vorlick folder (no Vorlick program beside it)" >&2; exit 1; }

# The program, replaced whole (an older copy goes first, so that no stale file stays).
rm -rf "$lib"
mkdir -p "$lib" "$bin"
cp -R "$here/." "$lib/"
ln -sf "$lib/Vorlick" "$bin/vorlick"

# The desktop entry, pointing at the installed program.
mkdir -p "$data/applications"
sed "s|^Exec=.*|Exec=\"$lib/Vorlick\"|" "$here/vorlick.desktop" > "$data/applications/vorlick.desktop"
chmod 644 "$data/applications/vorlick.desktop"

# The icons in the hicolor theme, and the AppStream file for software centres.
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/vorlick.png" "$data/icons/hicolor/$size/apps/vorlick.png"
done
mkdir -p "$data/metainfo"
cp "$here/vorlick.metainfo.xml" "$data/metainfo/vorlick.metainfo.xml"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true

echo "Vorlick is installed: start it from the desktop's menu, or with $bin/vorlick."
echo "To remove it: $lib/uninstall.sh (your saved games in $data/vorlick stay)."
