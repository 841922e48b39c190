#!/usr/bin/env bash
# Money under kill -9, headless: a store purchase of the biggest coin pack, a run's results with its mission
# passed, and a wheel spin, each killed at least KILLS times (default 10) at a random moment after a log line of
# that pay path. The wallet the next launch finds (its "Profile: " line) must be one of the two states the path
# allows: nothing of it paid, or all of it. A purchase left pending and a wheel prize left uncollected are then
# finished by a launch through the start-up screens, which must pay them once. The three paths run side by side.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
ci="$(cd "$here/.." && pwd)"
KILLS="${KILLS:-10}"
root="$WORK/kills"
mkdir -p "$root"

fail() { echo "kills: $*" >&2; exit 1; }

# copy SRC DST: a data folder as the next launch finds it, without the earlier launches' logs.
copy() {
    rm -rf "$2"
    mkdir -p "$2"
    cp -r "$1/." "$2/"
    rm -f "$2"/log*.txt
}

# launch DIR ARGS...: a headless launch that must end by itself with exit code 0 and a script that ran through.
launch() {
    local dir=$1 rc=0
    shift
    timeout 300 "$EXE" --headless --data-dir "$dir" "$@" </dev/null >"$dir.out" 2>&1 || rc=$?
    if [ "$rc" -ne 0 ] || grep -qF "did not appear" "$dir/log.txt"; then
        tail -n 20 "$dir.out" >&2 || true
        tail -n 60 "$dir/log.txt" >&2 || true
        fail "the launch on $dir exited with $rc or its script stopped"
    fi
}

# profile_line DIR: the wallet the launch on DIR found when it loaded ("coins C, diamonds D, level L, xp X, spins S").
profile_line() { grep -F "Profile: coins " "$1/log.txt" | head -n 1 | sed 's/.*Profile: //'; }

# wallet DIR: what the next launch finds in the folder, read by a short launch on a copy.
wallet() {
    copy "$1" "$1.read"
    launch "$1.read" --scene preloader --frames 5
    profile_line "$1.read"
}

coins_of() { sed -E 's/^coins ([0-9]+),.*/\1/' <<<"$1"; }
diamonds_of() { sed -E 's/.*diamonds ([0-9]+),.*/\1/' <<<"$1"; }

# kill_after DIR TRIGGER MAX_MS ARGS...: a headless launch on DIR killed with kill -9 a random 0..MAX_MS ms after
# TRIGGER appears in its log. Fails the check when the launch ends before the trigger; returns 1 (no kill) when
# it ended before the kill came.
kill_after() {
    local dir=$1 trigger=$2 max_ms=$3 pid polls=0 killed=0
    shift 3
    "$EXE" --headless --data-dir "$dir" "$@" </dev/null >"$dir.out" 2>&1 &
    pid=$!
    until grep -qF -- "$trigger" "$dir/log.txt" 2>/dev/null; do
        if ! kill -0 "$pid" 2>/dev/null; then
            wait "$pid" || true
            tail -n 60 "$dir/log.txt" >&2 || true
            fail "the launch on $dir ended before \"$trigger\""
        fi
        polls=$((polls + 1))
        if [ "$polls" -gt 30000 ]; then kill -9 "$pid" 2>/dev/null || true; fail "\"$trigger\" never came on $dir"; fi
        sleep 0.002
    done
    sleep "$(awk -v ms="$((RANDOM % (max_ms + 1)))" 'BEGIN { printf "%.3f", ms / 1000 }')"
    if kill -9 "$pid" 2>/dev/null; then killed=1; fi
    wait "$pid" 2>/dev/null || true
    [ "$killed" = 1 ]
}

# timed_launch DIR TRIGGER END ARGS...: a launch as `launch` does, timing from TRIGGER to END in its log; prints the
# milliseconds, the span a kill must fall into on this machine.
timed_launch() {
    local dir=$1 trigger=$2 end=$3 pid start=0 polls=0
    shift 3
    "$EXE" --headless --data-dir "$dir" "$@" </dev/null >"$dir.out" 2>&1 &
    pid=$!
    while kill -0 "$pid" 2>/dev/null; do
        if [ "$start" = 0 ] && grep -qF -- "$trigger" "$dir/log.txt" 2>/dev/null; then start=$(date +%s%N); fi
        if [ "$start" != 0 ] && grep -qF -- "$end" "$dir/log.txt" 2>/dev/null; then break; fi
        polls=$((polls + 1))
        [ "$polls" -le 60000 ] || { kill -9 "$pid" 2>/dev/null || true; fail "the timed launch on $dir did not end"; }
        sleep 0.002
    done
    local stop
    stop=$(date +%s%N)
    wait "$pid" || fail "the timed launch on $dir failed"
    [ "$start" != 0 ] && grep -qF -- "$end" "$dir/log.txt" || fail "the timed launch on $dir lacks \"$trigger\" or \"$end\""
    echo $(((stop - start) / 1000000))
}

# kill_many NAME TRIGGER MAX_MS JUDGE ARGS...: KILLS launches from the returning player's folder, each killed at
# most MAX_MS ms after TRIGGER; the function JUDGE DIR N checks what kill N left in DIR.
kill_many() {
    local name=$1 trigger=$2 max_ms=$3 judge=$4 kills=0 attempts=0 dir
    shift 4
    while [ "$kills" -lt "$KILLS" ]; do
        attempts=$((attempts + 1))
        [ "$attempts" -le $((KILLS * 4)) ] || fail "$name: only $kills of $attempts launches were killed in time"
        dir="$root/$name-$attempts"
        copy "$base" "$dir"
        kill_after "$dir" "$trigger" "$max_ms" "$@" || continue
        kills=$((kills + 1))
        "$judge" "$dir" "$kills"
    done
}

# ---- the store purchase ----
shop_unpaid=0 shop_paid=0
judge_shop() {
    local dir=$1 n=$2 found expect
    # The next start, through the start-up screens: it finds the state the kill left, and a pending purchase is
    # delivered on the way, once, on the stored profile.
    launch "$dir" --input "$ci/kills-relaunch.input"
    found="$(profile_line "$dir")"
    if [ "$found" = "$before" ]; then
        shop_unpaid=$((shop_unpaid + 1))
        if grep -qF "Store: coinspack1 credited 350000 coins" "$dir/log.txt"; then expect="$shop_after"; else expect="$before"; fi
    elif [ "$found" = "$shop_after" ]; then
        shop_paid=$((shop_paid + 1))
        expect="$shop_after"
    else
        fail "purchase kill $n left $found (allowed: $before, or $shop_after)"
    fi
    local final
    final="$(wallet "$dir")"
    [ "$final" = "$expect" ] || fail "after purchase kill $n ($found) the next start left $final, not $expect"
}
shop() {
    local span
    copy "$base" "$root/shop-ref"
    span=$(timed_launch "$root/shop-ref" "Purchasing product asychronously: 'coinspack1'" "Store: coinspack1 credited" --input "$ci/kills-shop.input")
    shop_after="$(wallet "$root/shop-ref")"
    [ "$(coins_of "$shop_after")" = $(($(coins_of "$before") + 350000)) ] || fail "the reference purchase paid $shop_after"
    # A kill within the purchase, or just after its credit.
    kill_many shop "Purchasing product asychronously: 'coinspack1'" $((span * 2 + 10)) judge_shop --input "$ci/kills-shop.input"
    echo "kills: purchase ($span ms from the purchase to its credit): $KILLS kills, $shop_unpaid before the credit, $shop_paid after it; every next start paid the pack once"
}

# ---- the results with a mission paid ----
results_unpaid=0 results_paid=0
judge_results() {
    local found
    found="$(wallet "$1")"
    if [ "$found" = "$before" ]; then results_unpaid=$((results_unpaid + 1))
    elif [ "$found" = "$results_after" ]; then results_paid=$((results_paid + 1))
    else fail "results kill $2 left $found (allowed: $before, or $results_after)"
    fi
}
results() {
    local span
    copy "$base" "$root/results-ref"
    span=$(timed_launch "$root/results-ref" "Run result: " "Results: second step" --input "$ci/kills-results.input" --set DebugKeys=true)
    grep -qF "Mission paid: " "$root/results-ref/log.txt" || fail "the reference results paid no mission"
    results_after="$(wallet "$root/results-ref")"
    [ "$results_after" != "$before" ] || fail "the reference results paid nothing"
    # A kill anywhere in the count-up, whose first credit comes half a second of game time in.
    kill_many results "Run result: " $((span + 10)) judge_results --input "$ci/kills-results.input" --set DebugKeys=true
    echo "kills: results ($span ms from the results to their second step): $KILLS kills, $results_unpaid before the payout, $results_paid after it"
}

# ---- the wheel ----
wheel_unpaid=0 wheel_paid=0
judge_wheel() {
    local dir=$1 n=$2 found final
    found="$(wallet "$dir")"
    if [ "$found" = "$wheel_drawn" ]; then
        wheel_unpaid=$((wheel_unpaid + 1))
        # The next start offers the prize drawn before the kill; collecting it pays it once.
        launch "$dir" --input "$ci/kills-collect.input"
        grep -qF "Wheel: a prize drawn earlier waits to be collected: $kind $amount" "$dir/log.txt" ||
            fail "after spin kill $n the next start did not offer the $kind $amount drawn"
    elif [ "$found" = "$wheel_after" ]; then
        wheel_paid=$((wheel_paid + 1))
        launch "$dir" --input "$ci/kills-relaunch.input"
    else
        fail "spin kill $n left $found (allowed: $wheel_drawn with the prize to collect, or $wheel_after)"
    fi
    final="$(wallet "$dir")"
    [ "$final" = "$wheel_after" ] || fail "after spin kill $n ($found) the next start left $final, not $wheel_after"
}
wheel() {
    # A seed whose spin wins coins or diamonds, so the prize shows in the wallet.
    local span=0
    seed=""
    for s in $(seq 1 30); do
        copy "$base" "$root/wheel-ref"
        span=$(timed_launch "$root/wheel-ref" "Wheel: spin from button" "Wheel: paid " --seed "$s" --input "$ci/kills-wheel.input")
        if grep -qE "Wheel: paid (Coin|Diamond) " "$root/wheel-ref/log.txt"; then seed=$s; break; fi
    done
    [ -n "$seed" ] || fail "no seed from 1 to 30 gave a wheel prize in coins or diamonds"
    wheel_after="$(wallet "$root/wheel-ref")"
    read -r _ _ kind amount < <(grep -oE "Wheel: paid (Coin|Diamond) [0-9]+" "$root/wheel-ref/log.txt" | head -n 1)
    # The spin spent, the prize drawn and not yet paid.
    if [ "$kind" = Coin ]; then
        wheel_drawn="$(sed -E "s/^coins [0-9]+,/coins $(($(coins_of "$wheel_after") - amount)),/" <<<"$wheel_after")"
    else
        wheel_drawn="$(sed -E "s/diamonds [0-9]+,/diamonds $(($(diamonds_of "$wheel_after") - amount)),/" <<<"$wheel_after")"
    fi
    # A kill while the wheel turns, blinks or shows its prize, or just after the collect.
    kill_many wheel "Wheel: spin from button" $((span * 5 / 4 + 10)) judge_wheel --seed "$seed" --input "$ci/kills-wheel.input"
    echo "kills: wheel (seed $seed, $kind $amount, $span ms from the spin to the collect): $KILLS kills, $wheel_unpaid before the collect, $wheel_paid after it; the spin never came back"
}

# A returning player on the start page: the shared route from a fresh folder, then quit.
base="$root/base"
mkdir -p "$base"
printf 'include %s\nquit\n' "$ci/start-page.input" >"$root/base.input"
launch "$base" --input "$root/base.input"
before="$(wallet "$base")"
echo "kills: the returning player holds $before"

pids=()
for path in shop results wheel; do
    ("$path") >"$root/$path.log" 2>&1 &
    pids+=("$!")
done
failed=0
for i in 0 1 2; do
    if ! wait "${pids[$i]}"; then failed=1; fi
done
for path in shop results wheel; do cat "$root/$path.log"; done
[ "$failed" = 0 ] || fail "a pay path left a state it does not allow (above)"
echo "kills: ok"
