#!/usr/bin/env bash
# The endless road: "road_check" drives each location in a window (picture not a single colour, clean exit)
# and one location headless for a minute, whose summary line must show no fallback.
source "$(dirname "$0")/lib.sh"

for location in eu ny us as; do
    name="road-$location"
    run_window "$name" --scene road_check --set RoadCheckLocation=$location --frames 300 --screenshot "$WORK/$name.png"
    $PNGCHECK "$WORK/$name.png"
    expect_log "$name" "road_check $location: "
done

run_headless road-headless --scene road_check --set RoadCheckLocation=ny --frames 3600
expect_log road-headless "road_check ny: "
expect_log road-headless " 0 fallbacks, "
expect_no_log road-headless "ERROR"
echo "road check: every location drew its road; the headless minute had no fallback"
