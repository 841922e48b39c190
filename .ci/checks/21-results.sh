#!/usr/bin/env bash
# The results, played by .ci/results.input on a fresh data folder in a window and headless: the forced "more time"
# offer left to run out, the forced skip-mission offer (step 2) cancelled, the bottom bar, the rankings page and
# the rank bar popup; the lines in order, one payout, the wallet rising by exactly the run's coins, and a second
# launch on the same folder finding those coins on disk. Also a whole autoplayed run headless, one that gains a
# level in its count-up, and the "results_gallery" check scene's picture (with the fly-ins no screen starts).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

# expect_one_payout NAME: "Results: xp +" exactly once, and the wallet line rising by the coins it names;
# sets C1 to the wallet after the results.
expect_one_payout() {
    local name=$1 log="$WORK/data-$1/log.txt" count coins c0
    count=$(grep -cF "Results: xp +" "$log" || true)
    if [ "$count" != 1 ]; then echo "$name: \"Results: xp +\" logged $count times" >&2; _fail_run "$name"; fi
    coins=$(grep -F "Results: xp +" "$log" | sed -E 's/.*coins \+([0-9]+).*/\1/')
    read -r c0 C1 < <(grep -F "Results: wallet " "$log" | sed -E 's/.*wallet ([0-9]+) → ([0-9]+).*/\1 \2/')
    if [ $((C1 - c0)) != "$coins" ]; then echo "$name: the wallet went $c0 → $C1 for $coins coins" >&2; _fail_run "$name"; fi
}

# expect_on_disk NAME: a second, headless launch on a copy of the run's data folder logs the wallet C1.
expect_on_disk() {
    local name=$1
    cp -r "$WORK/data-$name" "$WORK/data-$name-again"
    rm -f "$WORK/data-$name-again/log.txt"
    run_headless "$name-again" --scene preloader --frames 120
    expect_log "$name-again" "Profile: coins $C1,"
}

LINES=("Check setting: RunTimeOut=12" "Check setting: SaveMeOffer=Time" "Check setting: ForceSkipMission=2"
    "Save-me: offered Time, " "Save-me: declined" "Run result: " "Skip-mission: step 2, cost 1" "Skip-mission: cancelled"
    "Results: xp +" "Results: wallet " "Results: second step" "Rankings: open, location 1" "Rank bar: popup open at rank "
    "Input script: quit")
SETTINGS=(--set RunTimeOut=12 --set SaveMeOffer=Time --set ForceSkipMission=2)
EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/results.input"

(cd "$WORK" && run_window results-window --input "$input" "${SETTINGS[@]}")
expect_in_order results-window "${LINES[@]}"
expect_log results-window "Results: new record "
expect_no_log results-window "has no receiver"
expect_one_payout results-window
for shot in results-saveme.png results-skip.png results-bar.png results-rankings.png results-rankbar.png; do $PNGCHECK "$WORK/$shot"; done
expect_on_disk results-window

(cd "$WORK" && run_headless results-headless --input "$input" "${SETTINGS[@]}")
expect_in_order results-headless "${LINES[@]}"
expect_no_log results-headless "has no receiver"
expect_one_payout results-headless
expect_on_disk results-headless

# A whole run played by itself: the results go on to the garage by themselves.
run_headless results-auto --scene preloader --set AutoPlay=eu --set SaveMeOffer=Time --frames 12000
expect_in_order results-auto "Check setting: SaveMeOffer=Time" "Save-me: offered Time, " "Save-me: declined" \
    "Run result: " "Results: xp +" "Results: wallet " "Results: second step"
expect_no_log results-auto "has no receiver"
expect_one_payout results-auto

# A level gained in the count-up: the level-up popup collects itself, pays the level and the results go on.
run_headless results-levelup --scene preloader --set AutoPlay=eu --set ForceLevelUp=true --frames 12000
expect_in_order results-levelup "Check setting: ForceLevelUp=true" "Results: ForceLevelUp +" "Level-up: level 2, " \
    "Rank up: level 2" "Results: second step" "Garage: location "
expect_no_log results-levelup "has no receiver"

(cd "$WORK" && run_window results-gallery --scene results_gallery --frames 150 --screenshot "$WORK/results-gallery.png")
expect_log results-gallery "results_gallery: ReachRankPopup open"
expect_log results-gallery "results_gallery: fuel and show-only stars flying, sample friends on the level bar"
$PNGCHECK "$WORK/results-gallery.png"
echo "results: ok"
