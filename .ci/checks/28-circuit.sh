#!/usr/bin/env bash
# The circuit kit's check scene: a window screenshot of car 4 braking into the first corner behind the pack, then a
# whole seeded race headless, which quits itself once the final order is out.
here=$(cd "$(dirname "$0")" && pwd)
source "$here/lib.sh"

run_window circuit-window --scene circuit_race --frames 640 --seed 7 --screenshot "$WORK/circuit_race.png"
$PNGCHECK "$WORK/circuit_race.png"
wlog="$WORK/data-circuit-window/log.txt"
quit=$(grep -o "Race: at quit frame [0-9]*, cars in view [0-9]*, skid quads [0-9]*" "$wlog" || true)
[ -n "$quit" ] || { echo "circuit-window: no quit line" >&2; _fail_run circuit-window; }
inview=$(echo "$quit" | sed -E 's/.*cars in view ([0-9]+).*/\1/')
[ "$inview" -ge 2 ] || { echo "circuit-window: only $inview cars in view" >&2; _fail_run circuit-window; }
quads=$(echo "$quit" | sed -E 's/.*skid quads ([0-9]+).*/\1/')
[ "$quads" -ge 1 ] || { echo "circuit-window: no skid marks drawn" >&2; _fail_run circuit-window; }

run_headless circuit-race --scene circuit_race --frames 24000 --seed 7 --set CircuitQuitAtEnd=true
log="$WORK/data-circuit-race/log.txt"
for text in "Track length: " "startOffsets[0] = 20" "Race: start cars=4 laps=3 length=1125.0" " has passed checkline Finish" \
    " has entered checkpoint " "Car4 has entered checkpoint PitBox" "Race: car 4 pit lane on lap " "Race: car 4 pit exit" "Race: car 4 left the road at track position " \
    "Race: car 4 respawn at track position " "Race: final order "; do
    expect_log circuit-race "$text"
done
for car in 1 2 3 4; do
    expect_log circuit-race "Race: lap 1 car $car position "
    expect_log circuit-race "Race: lap 3 car $car position "
done
order=$(grep -o "Race: final order [0-9 ]*" "$log" | head -n 1 | sed 's/Race: final order //')
sorted=$(echo "$order" | tr ' ' '\n' | sort | tr '\n' ' ' | sed 's/ $//')
[ "$sorted" = "1 2 3 4" ] || { echo "circuit-race: the final order '$order' is not a permutation of 1 to 4" >&2; _fail_run circuit-race; }
quitframe=$(grep -o "Quit at frame [0-9]*" "$log" | sed 's/Quit at frame //')
[ -n "$quitframe" ] && [ "$quitframe" -lt 24000 ] || { echo "circuit-race: the race did not quit itself (frame $quitframe)" >&2; _fail_run circuit-race; }
# The race AI keeps its cars on the road: the one car that leaves it is car 4, once, on purpose; every car finishes.
offroad=$(grep -c "left the road" "$log" || true)
[ "$offroad" -eq 1 ] || { echo "circuit-race: $offroad cars left the road, only car 4's scripted exit expected" >&2; grep "left the road" "$log" >&2; _fail_run circuit-race; }
respawns=$(grep -c "respawn at track position" "$log" || true)
[ "$respawns" -le 1 ] || { echo "circuit-race: $respawns respawns, only car 4's expected" >&2; _fail_run circuit-race; }
expect_no_log circuit-race "called off"
expect_no_log circuit-race "excursion timed out"
expect_no_log circuit-race "NaN"
echo "circuit check: ok"
