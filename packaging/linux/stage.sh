#!/bin/sh
# Puts the Linux desktop files beside a published program in DIR: the desktop entry, the AppStream file for
# VERSION, the icons in the hicolor layout (icons/hicolor/SIZExSIZE/apps/vorlick.png) and the install and
# uninstall scripts. tools/publish.sh runs it for the Linux archive.
#   packaging/linux/stage.sh DIR VERSION
set -eu
[ $# -eq 2 ] || { echo "usage: packaging/linux/stage.sh DIR VERSION" >&2; exit 2; }
dir=$1 version=$2
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
today=$(date -u +%Y-%m-%d)

cp "$here/vorlick.desktop" "$dir/vorlick.desktop"
sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$today/g" "$here/vorlick.metainfo.xml" > "$dir/vorlick.metainfo.xml"
cp "$here/install.sh" "$here/uninstall.sh" "$dir/"
chmod 755 "$dir/install.sh" "$dir/uninstall.sh"
chmod 644 "$dir/vorlick.desktop" "$dir/vorlick.metainfo.xml"
for png in "$root"/content/icon/vorlick-*.png; do
  size=${png##*/vorlick-}
  size=${size%.png}
  mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
  cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/vorlick.png"
done
