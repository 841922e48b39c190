#!/usr/bin/env bash
# The garage: .ci/garage.input quits the first run into the garage, switches to Asia and back, picks the second
# car and the first again, upgrades the first car's acceleration, visits the special-vehicles page and plays into
# the booster page. In a window (with its five pictures) and headless, the garage's lines appear in order.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

expect_garage_lines() {
    expect_in_order "$1" "Garage: location eu car 0" "Garage: location as car 0" "Garage: location eu car 0" \
        "Garage: location eu car 1" "Garage: location eu car 0" "Garage: upgrade acceleration Car_1_europe to 1: -1000 coins, " \
        "TrucksPage: vehicle 0" "Garage: location eu car 0" "Garage: run start eu Car_1_europe" "Input script: quit"
    expect_no_log "$1" "did not appear"
    expect_no_log "$1" "has no receiver"
}

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/garage.input"

(cd "$WORK" && run_window garage-window --input "$input")
expect_garage_lines garage-window
for shot in garage-eu garage-as garage-upgrade trucks run-start; do $PNGCHECK "$WORK/$shot.png"; done

run_headless garage-headless --input "$input"
expect_garage_lines garage-headless
echo "garage: ok"
