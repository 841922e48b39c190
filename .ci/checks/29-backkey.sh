#!/usr/bin/env bash
# The back key on every kind of screen: .ci/backkey.input presses Escape on the start page, its popups and
# popup-pages, the rankings and their invite answer, a run and its pause, the booster page and the garage, in a window
# and headless. Each press logs what it found in front, so the lines in order show where every press landed; two
# presses in quick succession act once.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

LINES=("Back key: StartPage in front" "Back key: ExitPage in front"
       "Back key: HelpPopup in front" "Back key: OptionsPopup in front" "Back key: WheelPopup in front"
       "Back key: RankBarPopup in front" "Back key: CurrencyPopup in front"
       "Back key: FBFriendsPopup in front" "Home: FBFriendsPopup → RankingsPage" "Back key: RankingsPage in front"
       "Back key: IngamePage in front" "Back key: PausePopup in front" "Back key: IngamePage in front"
       "Back key: InAppPage in front" "Home: InAppPage → GaragePage" "Back key: GaragePage in front"
       "Home: GaragePage → StartPage" "Back key: StartPage in front" "Back key: ignored while the screen changes"
       "Back key: ExitPage in front" "Input script: quit")

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/backkey.input"
for mode in window headless; do
    if [ "$mode" = window ]; then (cd "$WORK" && run_window backkey-window --input "$input")
    else run_headless backkey-headless --input "$input"; fi
    expect_in_order "backkey-$mode" "${LINES[@]}"
    expect_no_log "backkey-$mode" "did not appear"
    expect_no_log "backkey-$mode" "is covered by"
    # Each popup over the start page leaves the start page in front: the press after it finds the start page
    # (the quit question only where the script asks for it).
    count=$(grep -cF "Back key: ExitPage in front" "$WORK/data-backkey-$mode/log.txt" || true)
    if [ "$count" != 2 ]; then echo "backkey: the quit question was met $count times, not 2" >&2; _fail_run "backkey-$mode"; fi
done
echo "backkey: ok"
