#!/usr/bin/env bash
# Start-up benchmark: the milliseconds from the process start to the first presented frame of the game's first
# scene, side by side with a bare window of the same library opened at the same size drawing a few shapes.
# Both run alternately, each launch in a virtual screen of its own; the medians of RUNS launches each are printed,
# with the game's start-up marks of its median launch.
#   bash bench/startup.sh [RUNS]        (default 7; needs xvfb-run)
# GAME=path runs another build of the game (default: the ready-to-run build published into bench/.startup/game);
# SCENE=name starts on another scene than the first one (e.g. SCENE=EngineCheck).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
out=bench/.startup
mkdir -p "$out"
if [ -z "${GAME:-}" ]; then
    dotnet publish src/Desktop -c Release -r linux-x64 --self-contained false -o "$out/game" >"$out/publish.log" 2>&1 \
        || { tail -n 20 "$out/publish.log"; exit 1; }
    GAME="$out/game/Torvan"
fi
dotnet build bench/BareWindow -c Release -o "$out/bare" >"$out/bare.log" 2>&1 || { tail -n 20 "$out/bare.log"; exit 1; }

# Each launch gets a virtual screen of its own, as a player's start does; a launch that fails is retried.
launch() {
    local tries
    for tries in 1 2 3; do
        if timeout 60 xvfb-run -a -s "-screen 0 1280x800x24" "$@" >"$out/launch.out" 2>&1; then return 0; fi
    done
    echo "a launch failed three times: $*" >&2
    tail -n 5 "$out/launch.out" >&2
    exit 1
}
: >"$out/bare.ms"
: >"$out/game.lines"
for i in $(seq "$runs"); do
    launch "$out/bare/BareWindow"
    sed -n "s/.*first frame presented \([0-9]*\).*/\1/p" "$out/launch.out" >>"$out/bare.ms"
    rm -rf "$out/data"
    launch "$GAME" --frames 3 --data-dir "$out/data" ${SCENE:+--scene "$SCENE"}
    grep -h "Start-up" "$out/data/log.txt" >>"$out/game.lines"
done
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }
sed -n 's/.*first frame presented \([0-9]*\).*/\1/p' "$out/game.lines" >"$out/game.ms"
game=$(median <"$out/game.ms")
bare=$(median <"$out/bare.ms")
echo "first frame presented, median of $runs launches: game $game ms, bare window $bare ms ($(awk -v g="$game" -v b="$bare" 'BEGIN { printf "%.2f", g / b }')x)"
grep -m1 "first frame presented $game\b" "$out/game.lines" | sed 's/^INFO /game: /'
rm -f "$out/bare.ms" "$out/game.ms" "$out/game.lines" "$out/launch.out"
