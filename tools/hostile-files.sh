#!/usr/bin/env bash
# Runs the built game (after `dotnet build Vorlick.sln`) as a hostile user would, outside the tests:
#  - the records and statistics files as a FIFO and as links to /dev/zero and /dev/urandom;
#  - replays that are /dev/zero, /dev/urandom, a FIFO, a folder, or sealed with names the game must not write;
#  - a stop signal (TERM, HUP, INT) to a headless session, INT also with INT inherited ignored;
#  - window-only flags with --headless, and --record to a place that cannot be written;
#  - KILLS kills (default 200) that land as a run ends (the kill follows the "state Clear"/"state Over" line
#    of --log-run at once for half of them, by up to 40 ms for the others), each followed by a check that
#    every file of the data folder is whole (the old or the new one: the counts say how many of each the
#    kills left) and a start on that folder that reports nothing damaged.
# Every child has a heap ceiling (DOTNET_GCHeapHardLimit, 256 MB) and a timeout. Prints one line per case and
# the counts at the end; exit code 1 when any case failed.
#
#   tools/hostile-files.sh [KILLS] [PROGRAM_FOLDER]
set -u
KILLS=${1:-200}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN=${2:-$ROOT/src/Vorlick.Desktop/bin/Debug/net10.0}
DLL=$BIN/Vorlick.dll
[ -f "$DLL" ] || { echo "no $DLL: build first (dotnet build Vorlick.sln)"; exit 2; }
WORK=$(mktemp -d /tmp/vorlick-hostile-XXXXXX)
trap 'rm -rf "$WORK"' EXIT
export ALSOFT_DRIVERS=null DOTNET_GCHeapHardLimit=10000000 TMPDIR=$WORK/tmp
unset DISPLAY
mkdir -p "$WORK/tmp"
FAILED=0 PASSED=0

game() { timeout -k 5 "${TIMEOUT:-60}" dotnet "$DLL" "$@"; }
ok() { PASSED=$((PASSED + 1)); echo "ok    $*"; }
bad() { FAILED=$((FAILED + 1)); echo "FAIL  $*"; }

# ---------- records and statistics that are not regular files ----------
for file in records.json stats.json; do
  for what in fifo zero urandom; do
    d=$WORK/data-${file%.json}-$what; mkdir -p "$d"
    case $what in fifo) mkfifo "$d/$file" ;; zero) ln -s /dev/zero "$d/$file" ;; urandom) ln -s /dev/urandom "$d/$file" ;; esac
    game --headless --autoplay --seconds 60 --seed 3 --data-dir "$d" >"$WORK/out" 2>"$WORK/err"; rc=$?
    lines=$(grep -c "$file" "$WORK/err")
    if [ $rc = 0 ] && [ "$lines" = 1 ] && grep -q '^{' "$WORK/out" && ! grep -q '   at ' "$WORK/err"; then ok "$file as $what: exit 0, one line"
    else bad "$file as $what: exit $rc, $lines lines naming it"; fi
  done
done

# ---------- replays that are not replays ----------
for what in zero urandom fifo folder; do
  r=$WORK/replay-$what.vrp
  case $what in zero) ln -s /dev/zero "$r" ;; urandom) ln -s /dev/urandom "$r" ;; fifo) mkfifo "$r" ;; folder) mkdir "$r" ;; esac
  game --headless --replay "$r" >"$WORK/out" 2>"$WORK/err"; rc=$?
  if [ $rc = 2 ] && [ "$(wc -l <"$WORK/err")" = 1 ]; then ok "--replay $what: exit 2: $(cat "$WORK/err")"
  else bad "--replay $what: exit $rc: $(head -c 300 "$WORK/err")"; fi
done

# Sealed replays whose saved-data names are hostile: made by a recorded session with the name patched and
# the checksum worked out again.
# (a first session makes the store and its key, which the recorded one then starts from)
game --headless --autoplay --seconds 10 --data-dir "$WORK/data-rec" >/dev/null 2>&1
game --headless --autoplay --seconds 2 --seed 4 --data-dir "$WORK/data-rec" --record "$WORK/good.vrp" >/dev/null 2>&1
for name in "$(printf 'a%.0s' $(seq 256))" "$(printf 'b%.0s' $(seq 255))" "pre.dat" ".." "x/y"; do
  python3 - "$WORK/good.vrp" "$WORK/named.vrp" "$name" <<'EOF'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
name = sys.argv[3].encode().replace(b'pre.dat', b'pre\x00dat')
pos = 10
n = struct.unpack_from('<H', data, pos)[0]; pos += 2 + n          # game version
pos += 1 + 4 + 4 + 2 + 2                                           # mode, seed, watch, width, height
count = struct.unpack_from('<H', data, pos)[0]; pos += 2
out = bytearray(data[:pos])
for i in range(count):
    n = struct.unpack_from('<H', data, pos)[0]; pos += 2 + n
    ln = struct.unpack_from('<I', data, pos)[0]
    out += struct.pack('<H', len(name)) + name if i == 0 else data[pos - 2 - n:pos]
    out += data[pos:pos + 4 + ln]; pos += 4 + ln
out += data[pos:-9]
frames = struct.unpack_from('<I', data, len(data) - 8)[0]
out += bytes([255]) + struct.pack('<II', frames, zlib.crc32(bytes(out)) & 0xffffffff)
open(sys.argv[2], 'wb').write(out)
EOF
  game --headless --replay "$WORK/named.vrp" >"$WORK/out" 2>"$WORK/err"; rc=$?
  left=$(ls "$WORK/tmp" | grep -c '^vorlick-')
  label="${#name}-byte name"; [ "$name" = "pre.dat" ] && label="name with a NUL"
  if [ $rc = 2 ] && [ "$(wc -l <"$WORK/err")" = 1 ] && [ "$left" = 0 ]; then ok "sealed replay, $label: exit 2, no scratch folder left"
  else bad "sealed replay, $label: exit $rc, $left scratch folders: $(head -c 300 "$WORK/err")"; fi
done

# ---------- stop signals ----------
for sig in TERM HUP INT INT-ignored; do
  d=$WORK/data-sig-$sig
  if [ $sig = INT-ignored ]; then
    # A job started in the background of a shell that is not interactive inherits INT ignored.
    sh -c "dotnet '$DLL' --headless --autoplay --seconds 100000 --data-dir '$d' >'$WORK/out' 2>'$WORK/err' & echo \$! >'$WORK/pid'; wait" &
    sleep 1; pid=$(cat "$WORK/pid"); s=INT
  else
    dotnet "$DLL" --headless --autoplay --seconds 100000 --data-dir "$d" >"$WORK/out" 2>"$WORK/err" & pid=$!; s=$sig
  fi
  for _ in $(seq 200); do [ -f "$d/stats.json" ] && break; sleep 0.1; done
  kill -$s "$pid"
  for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
  if kill -0 "$pid" 2>/dev/null; then kill -9 "$pid"; bad "$sig: still running 10 s after the signal"; continue; fi
  wait "$pid" 2>/dev/null
  if grep -q '"stopped":true' "$WORK/out" && [ -f "$d/prefs.dat" ]; then ok "$sig to a headless session: its line (stopped) and its save"
  else bad "$sig: $(head -c 300 "$WORK/out") $(tail -c 300 "$WORK/err")"; fi
done

# ---------- flags ----------
for flags in "--screenshot $WORK/s.png --frames 5" "--frames 5" "--editor" "--gallery" "--test-pattern"; do
  # shellcheck disable=SC2086
  game --headless --autoplay $flags >"$WORK/out" 2>"$WORK/err"; rc=$?
  if [ $rc = 2 ] && [ ! -e "$WORK/s.png" ]; then ok "--headless $flags: exit 2: $(head -n 1 "$WORK/err")"; else bad "--headless $flags: exit $rc"; fi
done
touch "$WORK/a-file"
start=$(date +%s)
game --headless --autoplay --seconds 86400 --record "$WORK/a-file/s.vrp" --data-dir "$WORK/data-unwritable" >"$WORK/out" 2>"$WORK/err"; rc=$?
took=$(( $(date +%s) - start ))
if [ $rc = 2 ] && [ $took -lt 30 ]; then ok "--record to a place that cannot be written: exit 2 after $took s"; else bad "--record unwritable: exit $rc after $took s"; fi

# ---------- kills as runs end ----------
d=$WORK/data-kills
python3 - "$DLL" "$d" "$KILLS" "$WORK/kills" <<'EOF'
import json, os, random, signal, subprocess, sys, time
dll, data, kills, report = sys.argv[1], sys.argv[2], int(sys.argv[3]), sys.argv[4]
rng = random.Random(22)
counts = {'kills': 0, 'killed during a run end': 0, 'bad files': 0, 'damaged on restart': 0, 'orphan replays': 0, 'temp files': 0,
          'records and stats both old': 0, 'both new': 0, 'records new, stats old': 0, 'other mix': 0}

def snapshot():
    out = []
    for name in ('records.json', 'stats.json'):
        try: out.append(open(os.path.join(data, name), 'rb').read())
        except OSError: out.append(None)
    return out
problems = []

def check(after):
    """Every file is whole: the JSON files parse, the replays load (the next start reports nothing damaged)."""
    for name in ('records.json', 'stats.json', 'reminders.json'):
        p = os.path.join(data, name)
        if os.path.exists(p):
            try: json.load(open(p, 'rb'))
            except Exception as e: counts['bad files'] += 1; problems.append(f'{after}: {name}: {e}')
    named = set()
    try:
        rec = json.load(open(os.path.join(data, 'records.json'), 'rb'))
        for lst in (rec.get('endless', []), rec.get('stage', [])):
            for e in lst:
                if e.get('replay'): named.add(e['replay'])
    except Exception: pass
    rdir = os.path.join(data, 'replays')
    for f in os.listdir(rdir) if os.path.isdir(rdir) else []:
        if f.endswith('.tmp'): counts['temp files'] += 1
        elif f not in named: counts['orphan replays'] += 1

for i in range(kills):
    before = snapshot()
    p = subprocess.Popen(['dotnet', dll, '--headless', '--autoplay', '--seconds', '600', '--log-run', '--data-dir', data,
                          '--record', os.path.join(data, '..', 'kills-session.vrp')],
                         stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    ends_to_skip = rng.randrange(0, 3)
    deadline = time.time() + 60
    for line in p.stderr:
        if 'state Clear' in line or 'state Over' in line:
            if ends_to_skip == 0:
                if i % 2: time.sleep(rng.uniform(0, 0.04))
                counts['killed during a run end'] += 1
                break
            ends_to_skip -= 1
        if time.time() > deadline: break
    p.send_signal(signal.SIGKILL); p.wait(); p.stderr.close()
    counts['kills'] += 1
    after = snapshot()
    changed = [a != b for a, b in zip(before, after)]
    key = {(False, False): 'records and stats both old', (True, True): 'both new', (True, False): 'records new, stats old'}.get(tuple(changed), 'other mix')
    counts[key] += 1
    check(f'kill {i}')
    r = subprocess.run(['dotnet', dll, '--headless', '--autoplay', '--seconds', '0.1', '--data-dir', data],
                       capture_output=True, text=True, timeout=60)
    if r.returncode != 0 or any(w in r.stderr for w in ('damaged', 'set aside', 'cannot be read', 'not readable')):
        counts['damaged on restart'] += 1; problems.append(f'restart after kill {i}: exit {r.returncode}: {r.stderr[-400:]}')
open(report, 'w').write(json.dumps(counts) + '\n' + '\n'.join(problems[:20]) + '\n')
EOF
echo "kills: $(head -n 1 "$WORK/kills")"
tail -n +2 "$WORK/kills" | head -20
if grep -q '"bad files": 0, "damaged on restart": 0' "$WORK/kills"; then ok "$KILLS kills as runs end: every file old or new and valid"; else bad "kills left damaged files"; fi

echo "passed $PASSED, failed $FAILED"
[ $FAILED = 0 ]
