#!/usr/bin/env bash
# Launch checks of the foundation: a damaged progress store, a data folder that cannot be written, and a launch
# without a sound device that prints nothing of the sound library's own.
source "$(dirname "$0")/lib.sh"

# Without a sound device the window run prints nothing on standard error; the log says the game runs silent.
run_window quiet --frames 30
if [ -s "$WORK/quiet.err" ]; then
    echo "quiet: the window run printed on standard error:" >&2
    head -n 20 "$WORK/quiet.err" >&2
    exit 1
fi

# Launches one after another in one virtual screen all open their window: the display probe's connection is held
# until the window is made, so the server never resets between the two (it did, and the window library crashed).
rc=0
timeout 300 xvfb-run -a -s "-screen 0 1280x800x24" bash -c '
    for i in $(seq 20); do
        "$EXE" --frames 2 --data-dir "$WORK/data-repeat" </dev/null >"$WORK/repeat.out" 2>&1 || { echo "launch $i exited with $?"; cat "$WORK/repeat.out"; exit 1; }
    done' || rc=$?
[ "$rc" -eq 0 ] || { echo "repeat: a launch in a shared virtual screen failed" >&2; exit 1; }
echo "repeat: 20 launches in one virtual screen opened their window"

# A store damaged between launches (one invalid UTF-8 byte) is set aside, the backup is used, and saving works again.
run_headless store --scene scene --frames 20
run_headless store --scene scene --frames 20
store="$WORK/data-store/prefs.json"
python3 - "$store" <<'PY'
import sys
path = sys.argv[1]
data = bytearray(open(path, 'rb').read())
at = data.index(b'"value": "') + 12
data[at] |= 0x80
open(path, 'wb').write(bytes(data))
PY
run_headless store --scene scene --frames 20
expect_log store "Preferences unreadable: not valid JSON; kept as prefs.json.bad and loaded the backup"
[ -f "$WORK/data-store/prefs.json.bad" ] || { echo "store: the damaged file was not kept" >&2; exit 1; }
run_headless store --scene scene --frames 20
expect_no_log store "Preferences unreadable"
echo "store: a damaged store falls back to its backup and saves again"

# A data folder that exists but cannot be written stops the start with exit code 3 and one line.
rc=0
"$EXE" --headless --frames 2 --data-dir /proc </dev/null >"$WORK/readonly.out" 2>"$WORK/readonly.err" || rc=$?
if [ "$rc" -ne 3 ] || ! grep -q '^Torvan: ' "$WORK/readonly.err" || [ "$(wc -l <"$WORK/readonly.err")" -ne 1 ]; then
    echo "readonly: expected exit 3 and one 'Torvan:' line, got $rc:" >&2
    cat "$WORK/readonly.err" >&2
    exit 1
fi
echo "readonly: an unwritable data folder stops the start"
