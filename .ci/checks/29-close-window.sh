#!/usr/bin/env bash
# The window's close button: on the start page, in a run and on the results, a script takes the game there and
# photographs it; then the window gets a close request as a window manager sends it (WM_DELETE_WINDOW, by
# xwindow.py). Each launch must then quit by itself, in order and with exit code 0: the log holds the close
# request, the photograph of the frame drawn after it (--screenshot) and the quit line. Also the window's minimum
# size: resized to 400x300 with no window manager to refuse it, the window grows back to 640x400.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

ci="$(cd "$here/.." && pwd)"
EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"

# close_on NAME ROUTE SETTINGS...: from a fresh data folder to the start page, then the script lines ROUTE, then a
# picture ($WORK/NAME-ready.png), in a virtual display; once that picture is written the close request goes out,
# and the launch has 60 s to quit.
close_on() {
    local name=$1 route=$2; shift 2
    local data="$WORK/data-$name" rc=0
    printf 'include %s\n%s\nshot %s\n' "$ci/start-page.input" "$route" "$WORK/$name-ready.png" >"$WORK/$name.input"
    timeout 600 xvfb-run -a -s "-screen 0 1280x800x24" bash -c '
        exe=$1 data=$2 input=$3 ready=$4 shot=$5 xwindow=$6; shift 6
        "$exe" --data-dir "$data" --input "$input" --screenshot "$shot" "$@" & pid=$!
        for _ in $(seq 1 400); do
            grep -qF "Screenshot written: $ready" "$data/log.txt" 2>/dev/null && break
            kill -0 $pid 2>/dev/null || break
            sleep 0.5
        done
        grep -qF "Screenshot written: $ready" "$data/log.txt" 2>/dev/null || { echo "the screen was not reached" >&2; kill $pid; wait $pid; exit 10; }
        python3 "$xwindow" close Torvan || { kill $pid; wait $pid; exit 11; }
        for _ in $(seq 1 120); do kill -0 $pid 2>/dev/null || break; sleep 0.5; done
        if kill -0 $pid 2>/dev/null; then echo "the close request was ignored" >&2; kill $pid; wait $pid; exit 12; fi
        wait $pid' _ "$EXE" "$data" "$WORK/$name.input" "$WORK/$name-ready.png" "$WORK/$name-closed.png" "$here/xwindow.py" "$@" \
        </dev/null >"$WORK/$name.out" 2>"$WORK/$name.err" || rc=$?
    if [ "$rc" -ne 0 ]; then echo "$name: the close run exited with $rc" >&2; _fail_run "$name"; fi
    expect_in_order "$name" "Screenshot written: $WORK/$name-ready.png" "Window: close requested" \
        "Screenshot written: $WORK/$name-closed.png" "Quit at frame"
    $PNGCHECK "$WORK/$name-closed.png"
    echo "$name: closed in order"
}

close_on close-start "wait 30"
close_on close-run "click StartPage/AnchorBottomRight/Play
waitfor IngamePage
wait 300"
close_on close-results "click StartPage/AnchorBottomRight/Play
waitfor SaveMePopup
waitfor RewarBottomBar/BottomRightAnchor/PlayButton
wait 60" --set RunTimeOut=12 --set SaveMeOffer=Time
expect_log close-results "Results: xp +"

rc=0
timeout 300 xvfb-run -a -s "-screen 0 1280x800x24" bash -c '
    exe=$1 data=$2 xwindow=$3
    "$exe" --data-dir "$data" --frames 600 & pid=$!
    for _ in $(seq 1 60); do python3 "$xwindow" size Torvan >/dev/null 2>&1 && break; sleep 0.5; done
    sleep 2
    python3 "$xwindow" resize Torvan 400 300
    sleep 2
    python3 "$xwindow" size Torvan
    wait $pid' _ "$EXE" "$WORK/data-window-size" "$here/xwindow.py" </dev/null >"$WORK/window-size.out" 2>"$WORK/window-size.err" || rc=$?
if [ "$rc" -ne 0 ]; then echo "window-size: the run exited with $rc" >&2; _fail_run window-size; fi
size=$(tail -n 1 "$WORK/window-size.out")
if [ "$size" != "640 400" ]; then echo "window-size: resized to 400x300, the window is $size" >&2; _fail_run window-size; fi
echo "window-size: kept at 640x400"
echo "close-window: ok"
