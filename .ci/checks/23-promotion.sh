#!/usr/bin/env bash
# The partner promotions: .ci/promotion.input from a fresh data folder (the menu's big promotion, the start page's
# small tile, the friends button's social log-in answer, the highscores popup's local list), in the window (two
# non-uniform shots) and headless; then the "promotion_gallery" scene with .ci/promotion_gallery.input (the
# more-games page, the daily reward of day 1, the channel subscription paid exactly once).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/promotion.input"
gallery="$(cd "$here/.." && pwd)/promotion_gallery.input"

# expect_once NAME LINE: the whole message appears exactly once.
expect_once() {
    local name=$1 text=$2 n
    n=$(grep -cE -- "^[A-Z]+ $(printf '%s' "$text" | sed 's/[][\.*^$()+?{}|/]/\\&/g')\$" "$WORK/data-$name/log.txt" || true)
    if [ "$n" -ne 1 ]; then echo "$name: '$text' appears $n times" >&2; _fail_run "$name"; fi
}

start=("Promotion: pictures ready (feature ok, exit ok, list 3 of 3)" "Promotion: big promotion shown"
       "Promotion: small tile shown" "Social: log-in not available (no social service)"
       "Highscores: popup shown" "Highscores: location 1, local list shown")
views=("Promotion: more-games page shown (3 games)" "Free credits: page shown" "Daily reward: panel shown, day 1"
       "Daily reward: day 1 claimed")

(cd "$WORK" && run_window promotion-window --input "$input")
for l in "${start[@]}"; do expect_log promotion-window "$l"; done
expect_no_log promotion-window "did not appear"
for shot in start_tile highscores; do $PNGCHECK "$WORK/$shot.png"; done

run_headless promotion-headless --input "$input"
for l in "${start[@]}"; do expect_log promotion-headless "$l"; done
expect_no_log promotion-headless "did not appear"

(cd "$WORK" && run_window promotion-gallery --scene promotion_gallery --input "$gallery")
for l in "${views[@]}"; do expect_log promotion-gallery "$l"; done
expect_once promotion-gallery "Free credits: channel subscription paid 1000 coins"
expect_no_log promotion-gallery "did not appear"
for shot in more_games free_coins; do $PNGCHECK "$WORK/$shot.png"; done

run_headless promotion-gallery-headless --scene promotion_gallery --input "$gallery"
for l in "${views[@]}"; do expect_log promotion-gallery-headless "$l"; done
expect_once promotion-gallery-headless "Free credits: channel subscription paid 1000 coins"
echo "promotion: ok"
