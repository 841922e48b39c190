#!/usr/bin/env bash
# The partner layer: the advert settings and the free-coins video played by .ci/partner.input from a fresh data
# folder, headless (the log lines in order, the reward paid once) and in the window (three non-uniform shots).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/partner.input"

# expect_line_in_order NAME LINE...: each LINE is a whole message of the run's log, each after the one before.
expect_line_in_order() {
    local name=$1; shift
    local log="$WORK/data-$name/log.txt" last=0 text at
    for text in "$@"; do
        at=$(grep -nE -- "^[A-Z]+ $(printf '%s' "$text" | sed 's/[][\.*^$()+?{}|/]/\\&/g')\$" "$log" | head -n 1 | cut -d: -f1)
        if [ -z "$at" ]; then echo "$name: the log lacks the line: $text" >&2; _fail_run "$name"; fi
        if [ "$at" -le "$last" ]; then echo "$name: out of order: $text" >&2; _fail_run "$name"; fi
        last=$at
    done
}

# expect_once NAME LINE: the whole message appears exactly once.
expect_once() {
    local name=$1 text=$2 n
    n=$(grep -cE -- "^[A-Z]+ $(printf '%s' "$text" | sed 's/[][\.*^$()+?{}|/]/\\&/g')\$" "$WORK/data-$name/log.txt" || true)
    if [ "$n" -ne 1 ]; then echo "$name: '$text' appears $n times" >&2; _fail_run "$name"; fi
}

lines=("Ads: settings from bundled" "Ads: adverts on" "Video: rewarded shown (substitute)" "Reward: FreeCoins paid 100 coins")

run_headless partner-headless --input "$input"
expect_line_in_order partner-headless "${lines[@]}"
for l in "${lines[@]}"; do expect_once partner-headless "$l"; done
expect_no_log partner-headless "did not appear"

(cd "$WORK" && run_window partner-window --input "$input")
expect_line_in_order partner-window "${lines[@]}"
expect_once partner-window "Reward: FreeCoins paid 100 coins"
for shot in partner-start partner-video partner-coins; do $PNGCHECK "$WORK/$shot.png"; done

run_headless partner-plain --frames 60
expect_line_in_order partner-plain "Ads: settings from bundled"
echo "partner: ok"
