#!/usr/bin/env bash
# The player's cars and camera: the showroom and one drive in a window, one drive headless with its summary line.
source "$(dirname "$0")/lib.sh"

run_window car_showroom --scene car_check --frames 120 --screenshot "$WORK/car_showroom.png"
$PNGCHECK "$WORK/car_showroom.png"

run_window car_drive --scene car_check --set CarCheckDrive=Car_3_muscle --frames 600 --screenshot "$WORK/car_drive.png"
$PNGCHECK "$WORK/car_drive.png"

run_headless car_drive_headless --scene car_check --set CarCheckDrive=Car_3_muscle --frames 600
expect_log car_drive_headless "car_check Car_3_muscle: "
line=$(grep -o "car_check Car_3_muscle: .*" "$WORK/data-car_drive_headless/log.txt" | tail -n 1)
lanes=$(echo "$line" | sed -E 's/.*: ([0-9]+) lane changes.*/\1/')
drafts=$(echo "$line" | sed -E 's/.* ([0-9]+) drafts.*/\1/')
if [ "$lanes" -lt 1 ] || [ "$drafts" -lt 1 ]; then
    echo "car_drive_headless: expected at least one lane change and one draft: $line" >&2
    _fail_run car_drive_headless
fi
echo "car_drive_headless: $line"
