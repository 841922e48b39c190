#!/usr/bin/env bash
# Road content: a New York run 30 s in (traffic, coins, road works, the violet sky) and a headless USA run
# whose pools are filled once per environment load and never grow.
source "$(dirname "$0")/lib.sh"

run_window road-ny --scene preloader --set AutoPlay=ny --seed 1 --frames 1800 --screenshot "$WORK/road-ny.png"
expect_log road-ny "Environment loaded: scene_ny"
$PNGCHECK "$WORK/road-ny.png"

run_headless road-us --scene preloader --set AutoPlay=us --frames 7200
expect_log road-us "Pools filled:"
expect_log road-us "Environment loaded: scene_us"
expect_no_log road-us "Pool grew:"
expect_no_log road-us "Pool content:"
expect_no_log road-us "ERROR"
echo "road checks: ok"
