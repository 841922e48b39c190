#!/usr/bin/env bash
# A location bought on the start page (.ci/tier-unlock.input): the padlock's clip opens it with the camera shake and
# hides it, the "amazing" popup closes, and every outline text finds its texts; in the window and headless.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

input="$(cd "$here/.." && pwd)/tier-unlock.input"

run_headless unlock-headless --input "$input"
expect_in_order unlock-headless "Open Buy Popup" "Achievement done: NEW_SCENARIO_UNLOCKED" "Input script: quit"
expect_no_log unlock-headless "did not appear"
expect_no_log unlock-headless "is missing references!"

(cd "$WORK" && run_window unlock-window --input "$input")
expect_log unlock-window "Achievement done: NEW_SCENARIO_UNLOCKED"
expect_no_log unlock-window "did not appear"
expect_no_log unlock-window "is missing references!"
$PNGCHECK "$WORK/tier_unlock.png"
$PNGCHECK "$WORK/tier_open.png"
echo "outlines and clips: ok"
