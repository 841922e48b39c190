#!/usr/bin/env bash
# The run's HUD: .ci/run-hud.input plays a first run from a fresh data folder, photographs the road with the HUD
# and then the pause popup over it (window), and logs the pause (window and headless); .ci/run-flyers.input
# photographs the "READY" and time-out flyers in the window, whose yellow letters must be drawn mid-screen; the HUD
# gallery shows every element without a run.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/run-hud.input"
flyers="$(cd "$here/.." && pwd)/run-flyers.input"

run_headless hud-headless --input "$input"
expect_log hud-headless "Run paused at "
expect_no_log hud-headless "did not appear"

# The window run writes its shots into the scratch folder.
(cd "$WORK" && run_window hud-window --input "$input")
expect_log hud-window "Run paused at "
$PNGCHECK "$WORK/hud.png"
$PNGCHECK "$WORK/hud_paused.png"
(cd "$WORK" && run_window hud-flyers --set RunTimeOut=2 --input "$flyers")
expect_no_log hud-flyers "did not appear"
# The flyers' yellow (255,217,51) fills part of the middle of the window while each is up ("READY?" before any
# coin lies there). The left part of the middle band holds the letters of "TIME OUT" at full size, not those of "GO!".
$PNGCHECK --colour "$WORK/flyer_ready.png" 255,217,51 40 0.003 --region 0.2,0.25,0.6,0.4
band="0.2,0.33,0.13,0.17"
timeout_shown=0
for shot in "$WORK"/flyer_end_*.png; do
    if $PNGCHECK --colour "$shot" 255,217,51 40 0.02 --region "$band" >/dev/null 2>&1; then timeout_shown=1; echo "hud: the time-out flyer is drawn in $(basename "$shot")"; break; fi
done
if [ "$timeout_shown" -ne 1 ]; then echo "hud: no photograph after GO shows the time-out flyer" >&2; exit 1; fi
run_window hud-gallery --scene hud_gallery --frames 700 --screenshot "$WORK/hud_gallery.png"
expect_log hud-gallery "hud_gallery: step 11"
$PNGCHECK "$WORK/hud_gallery.png"
echo "hud: ok"
