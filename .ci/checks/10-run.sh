#!/usr/bin/env bash
# A run from the preloader: in the window the car on the road with the HUD after 600 frames; headless a whole
# run to its result, with every message reaching its receiver.
source "$(dirname "$0")/lib.sh"

run_window run-window --scene preloader --set AutoPlay=eu --frames 600 --screenshot "$WORK/run.png"
$PNGCHECK "$WORK/run.png"
expect_log run-window "Environment loaded: scene_eu"

run_headless run-headless --scene preloader --set AutoPlay=eu --frames 14000
expect_log run-headless "Environment loaded: scene_eu"
expect_log run-headless "Run result:"
expect_no_log run-headless "has no receiver"
echo "run checks passed"
