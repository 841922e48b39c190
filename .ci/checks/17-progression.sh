#!/usr/bin/env bash
# The location missions and the rank: a short run in Europe with a forced first mission and one experience point
# left to the next level counts the mission, passes it, pays it once at the results, ranks up and refills the slot.
source "$(dirname "$0")/lib.sh"

SETTINGS=(--set RunTimeOut=25 --set ForceMission=dm_runfor_first --set StartExperience=1000000)

# expect_count NAME TEXT N: the run's log holds TEXT on exactly N lines.
expect_count() {
    local name=$1 text=$2 want=$3 got
    got=$(grep -cF -- "$text" "$WORK/data-$name/log.txt" || true)
    [ "$got" -eq "$want" ] || { echo "$name: $got lines hold \"$text\", expected $want" >&2; _fail_run "$name"; }
}

run_headless progression-headless --scene preloader --set AutoPlay=eu "${SETTINGS[@]}" --frames 9000
expect_in_order progression-headless \
    "Check setting: RunTimeOut=25" "Check setting: ForceMission=dm_runfor_first" "Check setting: StartExperience=1000000" \
    "Missions: Europe dm_runfor_first 0/1000, Asia " "Mission: DriveForMetersMedium " \
    "Mission passed: dm_runfor_first 10" "Mission paid: dm_runfor_first, 4100 experience" \
    "Missions: slot 0 refilled: " "Rank up: level 2, rank "
expect_count progression-headless "Mission paid:" 1
expect_no_log progression-headless "has no receiver"

# In the window: .ci/progression.input plays the short run, its results and a second run; its three pictures
# and the same lines in order.
EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$(dirname "$0")/.." && pwd)/progression.input"
(cd "$WORK" && run_window progression-window --input "$input" "${SETTINGS[@]}")
for shot in progression-run.png progression-results.png progression-run2.png; do $PNGCHECK "$WORK/$shot"; done
expect_in_order progression-window \
    "Check setting: RunTimeOut=25" "Check setting: ForceMission=dm_runfor_first" "Check setting: StartExperience=1000000" \
    "Mission: DriveForMetersMedium" "Mission passed: dm_runfor_first" "Mission paid: dm_runfor_first, 4100 experience" \
    "Missions: slot 0 refilled:" "Rank up: level 2"
expect_count progression-window "Mission paid:" 1
expect_no_log progression-window "did not appear"

echo "progression checks passed"
