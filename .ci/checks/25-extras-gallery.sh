#!/usr/bin/env bash
# The extras gallery: its input script in the window (three shots that are not a single colour) and on the
# headless host (every check line, the box's submersion, both switches stored off and read back next launch).
source "$(dirname "$0")/lib.sh"

INPUT="$(cd "$(dirname "$0")/.." && pwd)/extras.input"

lines=(
    "Extras gallery: ready"
    "SoundsManager: read sm_mu=1 sm_sf=1"
    "SoundsManager: sm_mu=0, music muted"
    "SoundsManager: sm_sf=0, effects muted"
    "Buoyancy: settled y="
    "Morph: t=0.00 deviation="
    "Morph: t=0.50 radius="
    "Morph: t=1.00 radius="
    "Morph: t=1.70 radius="
    "TexShift: Conveyor offsets 0.00 0.25 0.50 0.75 0.00"
    "CameraSky: dx=0.00 dz=0.00 y="
    "Billboards: Board1 sponsor0 Board2 sponsor1 Board3 sponsor0 Board4 sponsor1"
    "GetAdImage: zone 90 failed: GetAdImage: Error getting Image. / image too large (30000x30000)"
    "Billboards: file extras_sponsor_c.png on BillboardFile"
    "Image: poster 256x128 probes RGBA("
    "DepthOfField: first pass 960x640 -> 480x320 passes 1,4,0"
    "MotionBlur: first pass 960x640 velocity 0 blend blur 2"
)

(cd "$WORK" && run_window extras-window --scene extras_gallery --input "$INPUT")
for shot in extras dof blur; do
    [ -s "$WORK/$shot.png" ] || { echo "extras-window: no $shot.png" >&2; _fail_run extras-window; }
    $PNGCHECK "$WORK/$shot.png"
done
for line in "${lines[@]}"; do expect_log extras-window "$line"; done
expect_no_log extras-window "not supported here"
expect_no_log extras-window "did not compile"
# Depth of field blurs the far billboards and sea (measured 0.17 to 0.25 of the plain shot's detail in that band),
# motion blur smears the scene (0.4 to 0.8, stronger on slow frames); a plain copy measures 0.97 to 1.0.
BAND=0,0.27,1,0.12
$PNGCHECK --sharpness "$WORK/extras.png" "$WORK/dof.png" 0.6 --region $BAND || _fail_run extras-window
$PNGCHECK --sharpness "$WORK/extras.png" "$WORK/blur.png" 0.9 --region $BAND || _fail_run extras-window
# JPEG pictures decode only in the window: both of zone 3's ad pictures are shown there.
[ "$(grep -cF "GetAdImage: zone 3 shown 512x256" "$WORK/data-extras-window/log.txt")" -ge 2 ] ||
    { echo "extras-window: zone 3 was not shown twice" >&2; _fail_run extras-window; }

run_headless extras-headless --scene extras_gallery --input "$INPUT"
for line in "${lines[@]}"; do expect_log extras-headless "$line"; done
expect_no_log extras-headless "Exception"
# The box floats with the submersion its mass and the water's buoyancy give, within 0.02.
grep -oE "Buoyancy: settled y=[-0-9.]+ submerged=[0-9.]+ expected=[0-9.]+" "$WORK/data-extras-headless/log.txt" | head -1 |
    awk '{ split($4, s, "="); split($5, e, "="); d = s[2] - e[2]; if (d < 0) d = -d; if (d > 0.02) { print "extras-headless: submersion " s[2] " against " e[2]; exit 1 } }' ||
    _fail_run extras-headless

# The poster is drawn on a render texture by the window's GPU and by the headless device: the probes agree within 4.
poster() { grep -oE "Image: poster 256x128 probes.*" "$WORK/data-$1/log.txt" | head -1 | grep -oE "[0-9]+,[0-9]+,[0-9]+,[0-9]+" | tr ',\n' '  '; }
w=$(poster extras-window); h=$(poster extras-headless)
echo "$w|$h" | awk -F'|' '{ n = split($1, a, " "); m = split($2, b, " "); if (n != 20 || m != 20) exit 1;
    for (i = 1; i <= n; i++) { d = a[i] - b[i]; if (d < 0) d = -d; if (d > 4) exit 1 } }' ||
    { echo "extras: the poster's probes differ: $w / $h" >&2; exit 1; }

# A second launch on the same folder reads both switches as the first left them.
_second_run() {
    local rc=0
    timeout 600 "$EXE" --headless --data-dir "$WORK/data-extras-headless" --scene extras_gallery --frames 30 \
        </dev/null >"$WORK/extras-again.out" 2>"$WORK/extras-again.err" || rc=$?
    [ "$rc" -eq 0 ] || { echo "extras-again: exit $rc" >&2; _fail_run extras-headless; }
}
_second_run
expect_log extras-headless "SoundsManager: read sm_mu=0 sm_sf=0"
echo "extras gallery: window and headless checks passed"
