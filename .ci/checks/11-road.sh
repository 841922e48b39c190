#!/usr/bin/env bash
# Road content: a New York run 30 s in (traffic, coins, road works, the violet sky) and a headless USA run
# whose pools are filled once per environment load and never grow.
source "$(dirname "$0")/lib.sh"

# The window host now and then dies at its very start under the virtual display (a native crash before the
# first scene loads); one more start tells that apart from a failure of the run itself.
if ! (run_window road-ny --scene preloader --set AutoPlay=ny --seed 1 --frames 1800 --screenshot "$WORK/road-ny.png"); then
    echo "road-ny: the window run failed; starting it once more"
    rm -rf "$WORK/data-road-ny"
    run_window road-ny --scene preloader --set AutoPlay=ny --seed 1 --frames 1800 --screenshot "$WORK/road-ny.png"
fi
expect_log road-ny "Environment loaded: scene_ny"
$PNGCHECK "$WORK/road-ny.png"

run_headless road-us --scene preloader --set AutoPlay=us --frames 7200
expect_log road-us "Pools filled:"
expect_log road-us "Environment loaded: scene_us"
expect_no_log road-us "Pool grew:"
expect_no_log road-us "Pool content:"
expect_no_log road-us "ERROR"
expect_no_log road-us "no track piece under the car"
echo "road checks: ok"
