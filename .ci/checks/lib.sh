# Shared helpers for the scene checks; sourced, never run.
set -euo pipefail

_fail_run() {
    local name=$1 data="$WORK/data-$1"
    echo "---- stdout ($name) ----"; cat "$WORK/$name.out" 2>/dev/null || true
    echo "---- stderr ($name) ----"; tail -n 40 "$WORK/$name.err" 2>/dev/null || true
    echo "---- log.txt ($name) ----"; tail -n 200 "$data/log.txt" 2>/dev/null || true
    exit 1
}

# A script's click on an object that something else is drawn over fails the run, as the player's click would.
_no_covered_click() {
    local name=$1 log="$WORK/data-$1/log.txt"
    if grep -qF -- "is covered by" "$log" 2>/dev/null; then
        echo "$name: $(grep -F -- "is covered by" "$log" | head -n 1)" >&2; _fail_run "$name"
    fi
}

# run_window NAME ARGS...: the executable in a virtual display with its own data folder.
run_window() {
    local name=$1; shift
    local rc=0
    timeout 600 xvfb-run -a -s "-screen 0 1280x800x24" "$EXE" --data-dir "$WORK/data-$name" "$@" \
        </dev/null >"$WORK/$name.out" 2>"$WORK/$name.err" || rc=$?
    if [ "$rc" -ne 0 ]; then echo "$name: the window run exited with $rc" >&2; _fail_run "$name"; fi
    _no_covered_click "$name"
    echo "$name: window run exit 0"
}

# run_headless NAME ARGS...: the executable on the headless host with its own data folder.
run_headless() {
    local name=$1; shift
    local rc=0
    timeout 600 "$EXE" --headless --data-dir "$WORK/data-$name" "$@" \
        </dev/null >"$WORK/$name.out" 2>"$WORK/$name.err" || rc=$?
    if [ "$rc" -ne 0 ]; then echo "$name: the headless run exited with $rc" >&2; _fail_run "$name"; fi
    _no_covered_click "$name"
    echo "$name: headless run exit 0"
}

# expect_log NAME TEXT: the run's log holds TEXT (a fixed string).
expect_log() {
    local name=$1 text=$2
    grep -qF -- "$text" "$WORK/data-$name/log.txt" || { echo "$name: the log lacks: $text" >&2; _fail_run "$name"; }
}

# expect_no_log NAME TEXT: the run's log does not hold TEXT.
expect_no_log() {
    local name=$1 text=$2
    if grep -qF -- "$text" "$WORK/data-$name/log.txt"; then echo "$name: the log holds: $text" >&2; _fail_run "$name"; fi
}

# expect_in_order NAME TEXT...: each TEXT (a fixed string) is in the run's log, each on a later line than the one before.
expect_in_order() {
    local name=$1; shift
    local log="$WORK/data-$name/log.txt" last=0 text at
    for text in "$@"; do
        at=$(grep -nF -- "$text" "$log" | awk -F: -v after="$last" '$1 > after { print $1; exit }' || true)
        if [ -z "$at" ]; then echo "$name: the log lacks (in order): $text" >&2; _fail_run "$name"; fi
        last=$at
    done
}
