#!/usr/bin/env bash
# Proves a published Linux build (a folder made by tools/publish.sh, or its .tar.gz) as a player gets it:
# a copy outside the source tree, mounted read-only (a bind mount in a mount namespace of its own, so that
# even root cannot write there), started with a fresh home folder:
#   1. --version prints the project's version;
#   2. headless, 10 seconds of game time of autopilot: the JSON line, no exception, exit 0;
#   3. in a window on a virtual display, 300 frames and a screenshot, while xprop reads the window's class
#      ("Vorlick") and xdotool finds it by that class;
#   and the saved data is in the home's ~/.local/share/vorlick, nothing was written beside the program.
#   tools/check-release.sh DIR|ARCHIVE.tar.gz
# Needs unshare and mount (util-linux), xvfb-run, xdotool and xprop (x11-utils).
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/check-release.sh DIR|ARCHIVE.tar.gz" >&2; exit 2; }
root=$(cd "$(dirname "$0")/.." && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)

work=$(mktemp -d /tmp/vorlick-release-check.XXXXXX)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/copy" "$work/ro" "$work/home" "$work/out"
if [ -d "$1" ]; then cp -R "$1/." "$work/copy/"
else tar -C "$work/copy" --strip-components=1 -xzf "$1"; fi
[ -x "$work/copy/Vorlick" ] || { echo "check-release: no Vorlick program in $1" >&2; exit 1; }
find "$work/copy" -type f -printf '%P %s\n' | sort > "$work/before.txt"

# The part that runs with the program mounted read-only.
cat > "$work/inside.sh" <<'EOF'
set -euo pipefail
work=$1 version=$2
ro="$work/ro"
mount --bind "$work/copy" "$ro"
mount -o remount,bind,ro "$ro"
if touch "$ro/.write-probe" 2>/dev/null; then echo "check-release: the mount is writable" >&2; exit 1; fi
export HOME="$work/home" ALSOFT_DRIVERS=null
unset XDG_DATA_HOME
cd "$work/out"

got=$("$ro/Vorlick" --version)
[ "$got" = "Vorlick $version" ] || { echo "check-release: --version printed '$got', not 'Vorlick $version'" >&2; exit 1; }
echo "ok: --version: $got"

"$ro/Vorlick" --headless --autoplay --seconds 10 --seed 1 > headless.txt 2> headless.err || { echo "check-release: headless run exited $?" >&2; cat headless.txt headless.err >&2; exit 1; }
json=$(grep '^{"mode"' headless.txt || true)
[ -n "$json" ] || { echo "check-release: no JSON line from the headless run" >&2; cat headless.txt >&2; exit 1; }
case $json in *'"frames":600,'*) ;; *) echo "check-release: not 600 frames in 10 s: $json" >&2; exit 1 ;; esac
case $json in *'"exceptions":0,'*) ;; *) echo "check-release: exceptions in the headless run: $json" >&2; exit 1 ;; esac
echo "ok: headless 10 s: $json"

# The window: 300 frames and a screenshot; meanwhile the class of the window found by that class.
cat > window.sh <<'INNER'
ro=$1
"$ro/Vorlick" --screenshot "$PWD/window.png" --frames 300 > window.txt 2> window.err &
game=$!
# A window found by the class can be gone by the time xprop asks (SDL may replace the first one it makes
# while the window settles), so search and read again until a read succeeds.
for _ in $(seq 1 200); do
  id=$(xdotool search --class '^Vorlick$' 2>/dev/null | head -1 || true)
  if [ -n "$id" ] && xprop -id "$id" WM_CLASS > wmclass.txt 2>/dev/null; then break; fi
  rm -f wmclass.txt
  kill -0 $game 2>/dev/null || break
  sleep 0.1
done
wait $game
echo $? > window.rc
INNER
xvfb-run -a -s "-screen 0 1280x1024x24" bash window.sh "$ro"
rc=$(cat window.rc)
[ "$rc" = 0 ] || { echo "check-release: the window run exited $rc" >&2; cat window.txt window.err >&2; exit 1; }
[ -s window.png ] || { echo "check-release: no screenshot" >&2; exit 1; }
grep -q 'WM_CLASS(STRING) = "Vorlick", "Vorlick"' wmclass.txt 2>/dev/null || { echo "check-release: the window's class is not Vorlick: $(cat wmclass.txt 2>/dev/null || echo 'no window found by the class Vorlick')" >&2; exit 1; }
echo "ok: window: 300 frames, screenshot $(stat -c %s window.png) bytes, $(cat wmclass.txt)"
if grep -qi 'read-only' headless.txt headless.err window.txt window.err; then
  echo "check-release: the program tried to write beside itself:" >&2; grep -hi 'read-only' headless.txt headless.err window.txt window.err >&2; exit 1
fi
EOF

if [ "$(id -u)" = 0 ]; then unshare --mount --propagation private bash "$work/inside.sh" "$work" "$version"
else unshare --map-root-user --mount --propagation private bash "$work/inside.sh" "$work" "$version"; fi

[ -s "$work/home/.local/share/vorlick/prefs.dat" ] || { echo "check-release: no saved data in the home's ~/.local/share/vorlick" >&2; exit 1; }
find "$work/copy" -type f -printf '%P %s\n' | sort > "$work/after.txt"
diff -u "$work/before.txt" "$work/after.txt" || { echo "check-release: files beside the program changed" >&2; exit 1; }
echo "ok: saved data in ~/.local/share/vorlick ($(ls "$work/home/.local/share/vorlick" | tr '\n' ' ')), nothing written beside the program"
if [ -n "${CHECK_RELEASE_KEEP:-}" ]; then cp "$work/out/window.png" "$CHECK_RELEASE_KEEP"; fi
echo "check-release: $1 passed"
