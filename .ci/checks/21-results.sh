#!/usr/bin/env bash
# A whole run headless to its end with the forced "more time" offer left to run out: the offer, the decline, the
# run's result, the results lines in order with one payout, the wallet rising by exactly the run's coins; then a
# second launch on the same data folder finds those coins on disk.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

# expect_in_order NAME TEXT...: each TEXT (a fixed string) is in the run's log, each after the one before.
expect_in_order() {
    local name=$1; shift
    local log="$WORK/data-$name/log.txt" last=0 text at
    for text in "$@"; do
        at=$(grep -nF -- "$text" "$log" | awk -F: -v after="$last" '$1 > after { print $1; exit }')
        if [ -z "$at" ]; then echo "$name: the log lacks (in order): $text" >&2; _fail_run "$name"; fi
        last=$at
    done
}

run_headless results --scene preloader --set AutoPlay=eu --set SaveMeOffer=Time --frames 12000
expect_in_order results "Check setting: SaveMeOffer=Time" "Save-me: offered Time, " "Save-me: declined" \
    "Run result: " "Results: xp +" "Results: wallet " "Results: second step"
expect_no_log results "has no receiver"

log="$WORK/data-results/log.txt"
count=$(grep -cF "Results: xp +" "$log" || true)
if [ "$count" != 1 ]; then echo "results: \"Results: xp +\" logged $count times" >&2; _fail_run results; fi
coins=$(grep -F "Results: xp +" "$log" | sed -E 's/.*coins \+([0-9]+).*/\1/')
read -r c0 c1 < <(grep -F "Results: wallet " "$log" | sed -E 's/.*wallet ([0-9]+) → ([0-9]+).*/\1 \2/')
if [ $((c1 - c0)) != "$coins" ]; then echo "results: the wallet went $c0 → $c1 for $coins coins" >&2; _fail_run results; fi

# The same data folder again: the coins on disk are the wallet the results left.
cp -r "$WORK/data-results" "$WORK/data-results-again"
rm -f "$WORK/data-results-again/log.txt"
run_headless results-again --scene preloader --frames 120
expect_log results-again "Profile: coins $c1,"
echo "results: ok (coins $c0 → $c1)"
