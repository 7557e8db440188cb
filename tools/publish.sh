#!/usr/bin/env bash
# Release builds for players: self-contained (no .NET needed to play), compiled ahead of time (ReadyToRun),
# one archive per system in dist/:
#   vorlick-VERSION-linux-x64.tar.gz   the program, content, README.txt, vorlick.desktop, the hicolor icons,
#                                      the AppStream file, install.sh and uninstall.sh
#   vorlick-VERSION-win-x64.zip        Vorlick.exe (with the icon, no console window), content, README.txt
#   vorlick-VERSION-osx-x64.tar.gz     Vorlick.app (Info.plist, the .icns, the program and its content in
#   vorlick-VERSION-osx-arm64.tar.gz   Contents/MacOS) and README.txt
#
#   tools/publish.sh VERSION [RID...]    (default: all four; VERSION must be the one in Directory.Build.props)
#   PUBLISH_OUT=DIR                      puts the folders and archives in DIR instead of dist/
#
# What a player does not need is left out: the developer aids (Vorlick.DevAids: gallery, demo screens), symbols, the runtime's debugging and tracing libraries, the
# stand-alone garbage collectors, and the framework code the game never calls (trimmed; the game's own
# assemblies and MonoGame are kept whole, since the start-up code warm-up walks them by reflection).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

usage() { echo "usage: tools/publish.sh VERSION [linux-x64|win-x64|osx-x64|osx-arm64 ...]" >&2; exit 2; }
[ $# -ge 1 ] || usage
version=$1; shift
project_version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
if [ "$version" != "$project_version" ]; then
  echo "publish.sh: version $version is not the project's ($project_version in Directory.Build.props); change it there first" >&2
  exit 2
fi
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "publish.sh: unknown system '$rid'" >&2; usage ;; esac
done

out=${PUBLISH_OUT:-$root/dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
today=$(date -u +%Y-%m-%d)

# Files of the runtime that only debuggers, crash dumps, tracing or another garbage collector use.
strip_runtime_extras() {
  local dir=$1
  rm -f "$dir"/*.pdb "$dir"/*.dbg "$dir"/*.dwarf
  rm -f "$dir"/createdump "$dir"/createdump.exe
  rm -f "$dir"/libmscordaccore.* "$dir"/libmscordbi.* "$dir"/mscordaccore*.dll "$dir"/mscordbi.dll
  rm -f "$dir"/libclrgc.* "$dir"/libclrgcexp.* "$dir"/clrgc.dll "$dir"/clrgcexp.dll
  rm -f "$dir"/libcoreclrtraceptprovider.so "$dir"/Microsoft.DiaSymReader.Native.*.dll
  # QUIC (HTTP/3), which the game never speaks.
  rm -f "$dir"/msquic.dll "$dir"/libmsquic.*
  rm -rf "$dir"/*.dSYM
}

# Fills a template's @VERSION@ and @DATE@.
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$today/g" "$1"; }

publish_one() {
  local rid=$1 name="vorlick-$version-$rid"
  local stage="$out/$name" bin
  rm -rf "$stage" "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    osx-*) bin="$stage/Vorlick.app/Contents/MacOS" ;;
    *) bin="$stage" ;;
  esac
  mkdir -p "$bin"

  local extra=()
  # On Windows a game window has no console behind it, and its .exe carries the icon.
  [ "$rid" = win-x64 ] && extra+=(-p:WindowsRelease=true)
  echo "== $rid: dotnet publish"
  dotnet publish src/Vorlick.Desktop/Vorlick.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:DebugType=none -p:DebugSymbols=false -p:SatelliteResourceLanguages=en \
    -p:EmbedContentSource=false -p:Version="$version" -p:IncludeDevAids=false \
    "${extra[@]}" -o "$bin" -nologo -v quiet
  strip_runtime_extras "$bin"
  fill packaging/README-players.txt > "$stage/README.txt"

  case $rid in
    linux-x64)
      packaging/linux/stage.sh "$stage" "$version"
      chmod 755 "$stage/Vorlick"
      if command -v appstreamcli >/dev/null 2>&1; then appstreamcli validate --no-net "$stage/vorlick.metainfo.xml"; fi
      if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$stage/vorlick.desktop"; fi
      ;;
    osx-*)
      mkdir -p "$stage/Vorlick.app/Contents/Resources"
      fill packaging/macos/Info.plist > "$stage/Vorlick.app/Contents/Info.plist"
      printf 'APPL????' > "$stage/Vorlick.app/Contents/PkgInfo"
      cp packaging/icons/vorlick.icns "$stage/Vorlick.app/Contents/Resources/Vorlick.icns"
      chmod 755 "$bin/Vorlick"
      ;;
  esac

  echo "== $rid: archive"
  if [ "$rid" = win-x64 ]; then
    (cd "$out" && zip -qr -9 "$name.zip" "$name")
    echo "$out/$name.zip $(du -k "$out/$name.zip" | cut -f1) KiB"
  else
    tar -C "$out" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz $(du -k "$out/$name.tar.gz" | cut -f1) KiB"
  fi
}

for rid in "${rids[@]}"; do publish_one "$rid"; done
