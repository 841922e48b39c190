#!/usr/bin/env bash
# The vehicle kit's check scene: a window screenshot, then the full 95 s script headless with its log checks.
here=$(cd "$(dirname "$0")" && pwd)
source "$here/lib.sh"

run_window vehicle-window --scene vehicle_check --frames 240 --screenshot "$WORK/vehicle_check.png"
$PNGCHECK "$WORK/vehicle_check.png"

run_headless vehicle-log --scene vehicle_check --frames 5700
log="$WORK/data-vehicle-log/log.txt"
expect_log vehicle-log "Vehicle check: invariants ok"
expect_log vehicle-log "Vehicle check: done"
for shift in "1->2" "2->3" "3->4" "4->5" "5->6"; do
    expect_log vehicle-log "shift car=FullCar $shift"
done
expect_log vehicle-log "Vehicle check: top speed car=FullCar"
expect_log vehicle-log "Vehicle check: top speed car=SimpleCar"
for car in FullCar SimpleCar; do
    n=$(grep -c "Vehicle check: rest car=$car " "$log" || true)
    if [ "$n" -lt 2 ]; then echo "vehicle-log: $car has $n rest lines, 2 expected" >&2; _fail_run vehicle-log; fi
done
grep -q "Vehicle check: sensor car=.* FrontCenter=PaceCar" "$log" || { echo "vehicle-log: no sensor line names PaceCar" >&2; _fail_run vehicle-log; }
# The automatic box holds a gear: no car takes back a shift within a second of making it.
hunt=$(grep -o "shift car=[A-Za-z]* [0-9-]*->[0-9-]* t=[0-9.]*" "$log" | awk '{
    split($2, car, "="); split($3, g, "->"); split($4, t, "=");
    key = car[2] " " g[2] "->" g[1];
    if ((key in at) && t[2] - at[key] < 1.0) { print $0 " undoes the shift at t=" at[key]; exit }
    at[car[2] " " g[1] "->" g[2]] = t[2]
}')
[ -z "$hunt" ] || { echo "vehicle-log: the gearbox hunts: $hunt" >&2; _fail_run vehicle-log; }
expect_no_log vehicle-log "invariant failed"
expect_no_log vehicle-log "NaN"
echo "vehicle check: ok"
