#!/usr/bin/env bash
# The road actors' gallery: every template drawn in the window, and its driver's actions on the headless host.
source "$(dirname "$0")/lib.sh"

run_window actors-window --scene actors_gallery --frames 240 --screenshot "$WORK/actors_gallery.png"
[ -s "$WORK/actors_gallery.png" ] || { echo "actors-window: no screenshot" >&2; _fail_run actors-window; }
$PNGCHECK "$WORK/actors_gallery.png"

run_headless actors-headless --scene actors_gallery --frames 900
for line in \
    "actors_gallery: Transform truck shows Ufo, locked" \
    "actors_gallery: Transform truck shows Plane, unlocked" \
    "actors_gallery: Police lights on, 4 cars" \
    "actors_gallery: Traffic car blinks and changes lane" \
    "actors_gallery: Tank fires right, 1 car destroyed" \
    "actors_gallery: Firetruck sprays, 1 car swept off the road" \
    "actors_gallery: Swept car explodes off the road: yes" \
    "actors_gallery: Ufo flies at 5.0 m, its beam traps 1 car" \
    "actors_gallery: Plane fires a burst, 1 car destroyed" \
    "actors_gallery: Magnet pulls 2 coins to the tank, 2 collected" \
    "actors_gallery: done"; do
    expect_log actors-headless "$line"
done
expect_no_log actors-headless "Road actor '"
expect_no_log actors-headless "has no receiver"
expect_no_log actors-headless "Exception"
echo "actors gallery: window and headless checks passed"
