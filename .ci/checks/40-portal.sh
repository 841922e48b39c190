#!/usr/bin/env bash
# The portal client against its scripted page: the portal_check scene headless and in the window, driven by
# .ci/portal.input; then the main scene's hub without a page.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/portal.input"

# expect_once_in_order NAME TEXT...: each TEXT (a fixed string) is in the run's log exactly once, in this order.
expect_once_in_order() {
    local name=$1; shift
    local log="$WORK/data-$name/log.txt" last=0 text count at
    for text in "$@"; do
        count=$(grep -cF -- "$text" "$log" || true)
        if [ "$count" -ne 1 ]; then echo "$name: expected once, found $count: $text" >&2; _fail_run "$name"; fi
        at=$(grep -nF -- "$text" "$log" | cut -d: -f1)
        if [ "$at" -le "$last" ]; then echo "$name: out of order: $text" >&2; _fail_run "$name"; fi
        last=$at
    done
}

check_portal_log() {
    local name=$1 log="$WORK/data-$1/log.txt"
    local screen w h
    screen=$(grep -oE 'Portal check: screen [0-9]+x[0-9]+' "$log" | head -n 1 | awk '{print $4}') || true
    [ -n "$screen" ] || { echo "$name: no screen line" >&2; _fail_run "$name"; }
    w=${screen%x*}; h=${screen#*x}
    expect_once_in_order "$name" \
        "Portal check: screen ${w}x${h}" \
        "Portal check: on portal page true" \
        "Portal check: embed variables (lang it, geo IT, webmaster true, store links 4)" \
        "Portal check: user details (id 1234, nickname Tester, avatar true, logged in true)" \
        "Portal check: highscores 3 (a, b, c)" \
        "Portal check: input broadcast LockInput" \
        "Host page: screen grab rendered $((w / 4))x$((h / 4)) from " \
        "Portal check: grab order ok (" \
        "Portal check: input broadcast ShowContinueButtons" \
        "Portal check: highscores board closed" \
        "Portal check: storage set and get answered" \
        "Portal check: social getUser answered" \
        "Portal check: leaderboards listActiveEvents answered" \
        "Portal check: currencies ready (currencies 1, items 2), balance 120.50" \
        "Portal check: awards configured (2 slots)" \
        "Portal check: award 31 given (200x48)" \
        "Portal check: award 32 given (200x48)" \
        "Portal check: award 33 given (200x48)" \
        "Portal check: award 34 given (200x48)" \
        "Awards: picture refused for award 35: too large (100000x100000)" \
        "Portal check: award 35 given (100000x100000)"
    # The notifications take their slots as they free up; each shows once, and the check ends last.
    for k in 31 32 33 34; do
        count=$(grep -cE "Portal check: award $k on screen in slot [01]\$" "$log" || true)
        [ "$count" -eq 1 ] || { echo "$name: award $k shown $count times" >&2; _fail_run "$name"; }
    done
    expect_once_in_order "$name" "Portal check: award 35 given (100000x100000)" "Portal check: award 34 on screen in slot" \
        "Portal check: done (4 awards shown, controller idle)"
    expect_log "$name" "Portal: notice dropped: too long ("
    expect_log "$name" "Portal check: undefined notice welcome"
    expect_no_log "$name" "Portal check: no answer to"
    for secret in "tester@example.invalid" "s-42" "sess-9f3"; do expect_no_log "$name" "$secret"; done
}

run_headless portal-headless --scene portal_check --input "$input"
check_portal_log portal-headless

# The window run writes its shot into the scratch folder.
(cd "$WORK" && run_window portal-window --scene portal_check --input "$input")
check_portal_log portal-window
$PNGCHECK "$WORK/portal_check.png"

# The main scene holds the hub; without a page it only says so.
run_headless portal-main --scene preloader --frames 60
expect_log portal-main "Portal: hub ready (no host page)"
echo "portal: ok"
