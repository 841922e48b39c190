#!/usr/bin/env bash
# The legacy overlay gallery: its input script in the window (a shot that is not a single colour) and on the
# headless host (the batches in drawing order with falling depths, the list's clip region on a layer of its own).
source "$(dirname "$0")/lib.sh"

INPUT="$(cd "$(dirname "$0")/.." && pwd)/legacy-ui.input"

check_lines() {
    local name=$1 log="$WORK/data-$1/log.txt"
    expect_log "$name" "Legacy gallery: batches "
    expect_log "$name" "Legacy gallery: compositions panel 9, panel_tiled 108, bar 3"
    expect_no_log "$name" "Exception"
    # Batch depths fall strictly in drawing order.
    grep -m1 -oE "Legacy gallery: batches .*" "$log" | sed 's/^Legacy gallery: batches //; s/ ;.*//' | tr ' ' '\n' |
        awk -F: 'NF == 2 { if (seen && $2 >= last) { print "depth " $2 " after " last; exit 1 } last = $2; seen = 1 } END { if (!seen) exit 1 }' ||
        { echo "$name: batch depths do not fall" >&2; _fail_run "$name"; }
    # Kerning shortens the line; the paragraph wraps inside its width and the long word stays whole past its.
    grep -m1 -oE "Legacy gallery: kerning on [0-9]+ off [0-9]+" "$log" | awk '{ if (!($5 < $7)) exit 1 }' ||
        { echo "$name: kerning does not shorten the line" >&2; _fail_run "$name"; }
    grep -m1 -oE "Legacy gallery: wrap [0-9]+ lines widest [0-9]+ max 260" "$log" | awk '{ if ($4 < 3 || $7 > 260) exit 1 }' ||
        { echo "$name: the paragraph does not wrap inside 260" >&2; _fail_run "$name"; }
    grep -m1 -oE "Legacy gallery: long word 1 line width [0-9]+ max 120" "$log" | awk '{ if ($8 <= 120) exit 1 }' ||
        { echo "$name: the long word was not kept whole" >&2; _fail_run "$name"; }
    # The flung list comes to rest inside its range.
    grep -m1 -oE "Legacy gallery: scroller list at rest offset -?[0-9]+ range -?[0-9]+\.\.-?[0-9]+" "$log" |
        sed 's/\.\./ /' | awk '{ if ($8 < $10 || $8 > $11) exit 1 }' ||
        { echo "$name: the list did not come to rest inside its range" >&2; _fail_run "$name"; }
    # The list's region takes one of the reserved layers 17..31 and draws exactly that layer.
    grep -m1 -oE "Legacy gallery: clip region list layer [0-9]+ mask [0-9]+" "$log" |
        awk '{ l = $7; m = $9; if (l < 17 || l > 31 || m != 2 ^ l) exit 1 }' ||
        { echo "$name: the list's clip region is not on one reserved layer" >&2; _fail_run "$name"; }
}

(cd "$WORK" && run_window legacy-window --scene legacy_ui_gallery --input "$INPUT")
[ -s "$WORK/legacy.png" ] || { echo "legacy-window: no legacy.png" >&2; _fail_run legacy-window; }
$PNGCHECK "$WORK/legacy.png"
check_lines legacy-window

run_headless legacy-headless --scene legacy_ui_gallery --input "$INPUT"
check_lines legacy-headless
