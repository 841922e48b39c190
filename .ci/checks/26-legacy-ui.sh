#!/usr/bin/env bash
# The legacy overlay gallery, driven by its input script in the window (a shot that is not a single colour) and on
# the headless host: the batches in drawing order with falling depths, the list's clip region on a layer of its
# own, the text measures, the button events of a click, a one-frame tap and a hand-over to the list, a fling that
# springs back, the dialogs' popup stack, the controller's states, the fade and the immediate-mode clicks.
source "$(dirname "$0")/lib.sh"

INPUT="$(cd "$(dirname "$0")/.." && pwd)/legacy-ui.input"

fail() { echo "$1: $2" >&2; _fail_run "$1"; }

check_lines() {
    local name=$1 log="$WORK/data-$1/log.txt"
    expect_log "$name" "Legacy gallery: compositions panel 9, panel_tiled 108, bar 3"
    expect_log "$name" "; skipped gallery_atlas@x2"
    expect_log "$name" "Legacy gallery: fade out done"
    expect_log "$name" "Legacy gallery: fade in done, overlay hidden"
    expect_log "$name" "button Row 2 onReleaseOutside"
    expect_log "$name" "GUI button Next state clicked"
    expect_log "$name" "GUI button Back clicked"
    grep -qE "button Row 2 onRelease$" "$log" && fail "$name" "row 2's button was released over after the list took the pointer"
    expect_no_log "$name" "Exception"
    expect_no_log "$name" "did not appear"
    # Batch depths fall strictly in drawing order.
    grep -m1 -oE "Legacy gallery: batches .*" "$log" | sed 's/^Legacy gallery: batches //; s/ ;.*//' | tr ' ' '\n' |
        awk -F: 'NF == 2 { if (seen && $2 >= last) { print "depth " $2 " after " last; exit 1 } last = $2; seen = 1 } END { if (!seen) exit 1 }' ||
        fail "$name" "batch depths do not fall"
    # Kerning shortens the line; the paragraph wraps inside its width and the long word stays whole past its.
    grep -m1 -oE "Legacy gallery: kerning on [0-9]+ off [0-9]+" "$log" | awk '{ if (!($5 < $7)) exit 1 }' ||
        fail "$name" "kerning does not shorten the line"
    grep -m1 -oE "Legacy gallery: wrap [0-9]+ lines widest [0-9]+ max 260" "$log" | awk '{ if ($4 < 3 || $7 > 260) exit 1 }' ||
        fail "$name" "the paragraph does not wrap inside 260"
    grep -m1 -oE "Legacy gallery: long word 1 line width [0-9]+ max 120" "$log" | awk '{ if ($8 <= 120) exit 1 }' ||
        fail "$name" "the long word was not kept whole"
    # The list's region takes one of the reserved layers 17..31 and draws exactly that layer.
    grep -m1 -oE "Legacy gallery: clip region list layer [0-9]+ mask [0-9]+" "$log" |
        awk '{ l = $7; m = $9; if (l < 17 || l > 31 || m != 2 ^ l) exit 1 }' ||
        fail "$name" "the list's clip region is not on one reserved layer"
    # The tap: pressed in its frame, released over in the next.
    local pressed released
    pressed=$(grep -m1 -oE "frame [0-9]+ button Tap onPressed" "$log" | awk '{ print $2 }')
    released=$(grep -m1 -oE "frame [0-9]+ button Tap onRelease$" "$log" | awk '{ print $2 }')
    [ -n "$pressed" ] && [ -n "$released" ] && [ "$released" -eq $((pressed + 1)) ] ||
        fail "$name" "the tap's release is not the frame after its press (${pressed:-none}, ${released:-none})"
    # Every rest lies inside its range; the one after the fast release lies at an end of it.
    grep -E "Legacy gallery: scroller list at rest offset" "$log" | grep -oE "offset -?[0-9]+ range -?[0-9]+\.\.-?[0-9]+" |
        sed 's/\.\./ /' | awk '{ n++; if ($2 < $4 || $2 > $5) exit 1 } END { if (n < 3) exit 1 }' ||
        fail "$name" "the list did not come to rest inside its range three times"
    awk '/scroller list released velocity/ { split($0, a, "velocity "); fast = (a[2] + 0 > 500 || a[2] + 0 < -500); next }
         /scroller list at rest offset/ && fast { match($0, /offset -?[0-9]+ range -?[0-9]+\.\.-?[0-9]+/); s = substr($0, RSTART, RLENGTH);
             gsub(/offset |range /, "", s); split(s, p, /[ ]|\.\./); found = 1; if (p[1] != p[2] && p[1] != p[3]) exit 1; fast = 0 }
         END { if (!found) exit 1 }' "$log" || fail "$name" "the fling did not spring back to an end of the list's range"
    # The dialogs: B in front of a hidden A; the controller's states in order.
    grep -qE "Legacy gallery: popups front B stack A,B visible B$" "$log" || fail "$name" "dialog B never stood alone in front of A"
    grep -oE "Legacy gallery: controller (Intro|Browse|Dialogs)$" "$log" | awk '{ print $4 }' | tr '\n' ' ' | grep -qx "Intro Browse Dialogs " ||
        fail "$name" "the controller did not go Intro, Browse, Dialogs"
}

(cd "$WORK" && run_window legacy-window --scene legacy_ui_gallery --input "$INPUT")
[ -s "$WORK/legacy.png" ] || fail legacy-window "no legacy.png"
$PNGCHECK "$WORK/legacy.png"
check_lines legacy-window

run_headless legacy-headless --scene legacy_ui_gallery --input "$INPUT"
check_lines legacy-headless
