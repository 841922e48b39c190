#!/usr/bin/env bash
# The daily bonus and the prize wheel: on a fresh data folder the calendar pays day 1 on the start page; a second launch with the
# device clock 60 hours on finds the streak lost, skips it and is paid day 1 again. Then the wheel from the start page: a bought spin, spun and paid. In the window and headless.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"

ci="$(cd "$here/.." && pwd)"
cd "$WORK"

run_window daily-window --input "$ci/daily.input"
$PNGCHECK "$WORK/daily-first.png"
expect_log daily-window "Daily bonus: day 1 counted"
expect_log daily-window "Daily bonus: day 1 paid"

# The same folder, launched again with the device clock moved on.
mv "$WORK/data-daily-window" "$WORK/data-streak-window"
run_window streak-window --set DeviceClockOffsetHours=60 --input "$ci/streak.input"
$PNGCHECK "$WORK/streak.png"
$PNGCHECK "$WORK/daily.png"
expect_log streak-window "Check setting: DeviceClockOffsetHours=60"
expect_log streak-window "Daily bonus: streak lost after day 1"
expect_log streak-window "Daily bonus: day 1 paid"

run_headless daily-headless --input "$ci/daily.input"
expect_log daily-headless "Daily bonus: day 1 paid"
expect_no_log daily-headless "did not appear"
mv "$WORK/data-daily-headless" "$WORK/data-streak-headless"
run_headless streak-headless --set DeviceClockOffsetHours=60 --input "$ci/streak.input"
expect_log streak-headless "Check setting: DeviceClockOffsetHours=60"
expect_log streak-headless "Daily bonus: streak lost after day 1"
expect_log streak-headless "Daily bonus: day 1 paid"
expect_no_log streak-headless "has no receiver"
expect_no_log streak-headless "did not appear"
# The prize wheel from the start page: bought spin, spun, paid.
run_window rewards-window --input "$ci/rewards.input"
$PNGCHECK "$WORK/wheel.png"
$PNGCHECK "$WORK/prize.png"
for line in "Daily bonus: day 1 paid" "Wheel: spin from flick" "Wheel: prize " "Wheel: paid "; do expect_log rewards-window "$line"; done
run_headless rewards-headless --input "$ci/rewards.input"
for line in "Daily bonus: day 1 paid" "Wheel: spin from flick" "Wheel: prize " "Wheel: paid "; do expect_log rewards-headless "$line"; done
expect_no_log rewards-headless "did not appear"
expect_no_log rewards-headless "has no receiver"
# The two reward parts no screen reaches: the weekly challenges and the spin game's table.
run_window rewards-gallery --scene rewards_gallery --frames 300 --screenshot "$WORK/rewards_gallery.png"
$PNGCHECK "$WORK/rewards_gallery.png"
expect_log rewards-gallery "Weekly: meters "
expect_log rewards-gallery "(new week)"
for grade in Little Medium Precious; do expect_log rewards-gallery "Spin game: $grade paid "; done
echo "daily bonus, wheel and rewards gallery checks passed"
