#!/usr/bin/env bash
# The player's cars and camera: the showroom and one drive in a window, one drive headless with its summary line.
source "$(dirname "$0")/lib.sh"

run_window car_showroom --scene car_check --frames 120 --screenshot "$WORK/car_showroom.png"
$PNGCHECK "$WORK/car_showroom.png"

run_window car_drive --scene car_check --set CarCheckDrive=Car_3_muscle --frames 600 --screenshot "$WORK/car_drive.png"
$PNGCHECK "$WORK/car_drive.png"

# drive_headless NAME CAR MAX_DRAFTS: one 40 s drive headless; its summary line needs a lane change and between one
# draft and MAX_DRAFTS. A draft starts once per approach: the drive comes back into the USA centre lane, which drafts
# by itself, about ten times.
drive_headless() {
    local name=$1 car=$2 max=$3
    run_headless "$name" --scene car_check --seed 1 --set CarCheckDrive=$car --frames 2400
    expect_log "$name" "car_check $car: "
    local line lanes drafts
    line=$(grep -o "car_check $car: .*" "$WORK/data-$name/log.txt" | tail -n 1)
    lanes=$(echo "$line" | sed -E 's/.*: ([0-9]+) lane changes.*/\1/')
    drafts=$(echo "$line" | sed -E 's/.* ([0-9]+) drafts.*/\1/')
    if [ "$lanes" -lt 1 ] || [ "$drafts" -lt 1 ] || [ "$drafts" -gt "$max" ]; then
        echo "$name: expected at least one lane change and 1 to $max drafts: $line" >&2
        _fail_run "$name"
    fi
    echo "$name: $line"
}

drive_headless car_drive_headless Car_3_muscle 4
drive_headless car_drive_usa Car_1_american 20
