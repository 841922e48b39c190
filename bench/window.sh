#!/usr/bin/env bash
# Window benchmark of a run: the release build drives Europe by itself (--scene preloader --set AutoPlay=eu) for
# FRAMES frames as fast as they go, in a virtual screen of 960x640, next to a bare window of the same library that
# draws a few shapes for as many frames. Each launch writes every frame's durations; per launch the script takes the
# median, the 99th percentile, the frames over 20 ms after the first second, the worst frame, the medians of the draw
# submission and the buffer swap, and the peak resident memory; then the medians of ROUNDS rounds (with their range).
#   bash bench/window.sh [ROUNDS] [FRAMES]      (default 3 rounds of 3000 frames; needs xvfb-run)
# GAME=dir is the folder of the game's build to measure (default: the release build of this tree, made into
# bench/.window/game); BEFORE=dir adds a second build (another commit's), measured in the same rounds, so the two
# compare side by side on the same machine load. LOCATION=ny (eu, as, ny, us) drives another location.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
frames=${2:-3000}
location=${LOCATION:-eu}
out=bench/.window
mkdir -p "$out"
if [ -z "${GAME:-}" ]; then
    dotnet build src/Desktop -c Release -o "$out/game" >"$out/build.log" 2>&1 || { tail -n 20 "$out/build.log"; exit 1; }
    GAME="$out/game"
fi
dotnet build bench/BareWindow -c Release -o "$out/bare" >"$out/bare.log" 2>&1 || { tail -n 20 "$out/bare.log"; exit 1; }

builds=(bare game)
declare -A path=([bare]="$out/bare/BareWindow" [game]="$GAME/Torvan")
if [ -n "${BEFORE:-}" ]; then builds=(bare before game); path[before]="$BEFORE/Torvan"; fi

# One launch in a virtual screen of its own; prints "median p99 over20 worst submit swap rssMB" for its frames.
measure() {
    local name=$1 times="$out/$1.times" data="$out/data-$1" rss="$out/$1.rss"
    rm -rf "$data" "$times"
    local cmd=("${path[$name]}")
    if [ "$name" = bare ]; then cmd+=(--frames "$frames" "$times")
    else cmd+=(--data-dir "$data" --scene preloader --set "AutoPlay=$location" --set UncappedFrames=true --set "FrameTimes=$times" --frames "$frames"); fi
    if ! timeout 600 xvfb-run -a -s "-screen 0 1280x800x24" /usr/bin/time -f "%M" -o "$rss" "${cmd[@]}" >"$out/launch.out" 2>&1 || [ ! -s "$times" ]; then
        echo "$name: the launch failed" >&2; tail -n 5 "$out/launch.out" >&2; exit 1
    fi
    local med p99 worst over sub swp
    read -r med p99 worst < <(sort -n -k2 "$times" | awk '{ t[NR] = $2 } END { print t[int((NR + 1) / 2)], t[int(NR * 0.99 + 0.5)], t[NR] }')
    over=$(awk '{ clock += $2; if (clock > 1000 && $2 > 20) n++ } END { print n + 0 }' "$times")
    sub=$(sort -n -k3 "$times" | awk '{ t[NR] = $3 } END { print t[int((NR + 1) / 2)] }')
    swp=$(sort -n -k4 "$times" | awk '{ t[NR] = $4 } END { print t[int((NR + 1) / 2)] }')
    echo "$med $p99 $over $worst $sub $swp $(( $(tail -n 1 "$rss") / 1024 ))"
}

for r in $(seq "$rounds"); do
    for b in "${builds[@]}"; do
        measure "$b" >>"$out/$b.rounds.$$"
    done
    echo "round $r of $rounds done (load $(cut -d' ' -f1-3 /proc/loadavg))" >&2
done

# The median of a column over the rounds, with its range.
column() { awk -v c="$2" '{ print $c }' "$1" | sort -n | awk '{ a[NR] = $1 } END { if (NR == 1) print a[1]; else printf "%s (%s-%s)", a[int((NR + 1) / 2)], a[1], a[NR] }'; }
echo "window frames of a run ($location, $frames frames, medians of $rounds rounds, ms; load now $(cut -d' ' -f1-3 /proc/loadavg)):"
printf "%-8s %-22s %-22s %-16s %-24s %-18s %-18s %s\n" build median p99 "over 20 ms" worst submission swap "RSS MB"
for b in "${builds[@]}"; do
    f="$out/$b.rounds.$$"
    printf "%-8s %-22s %-22s %-16s %-24s %-18s %-18s %s\n" "$b" "$(column "$f" 1)" "$(column "$f" 2)" "$(column "$f" 3)" "$(column "$f" 4)" "$(column "$f" 5)" "$(column "$f" 6)" "$(column "$f" 7)"
    rm -f "$f"
done
