#!/usr/bin/env bash
# The start-up route from a fresh data folder: splash, privacy and sign-in panels, menu and preloader to the start
# page, played by .ci/startup.input in the window (its start-page picture, and the last frame as --screenshot) and
# headless (the route's log lines in order); the options popup, the wheel button and the home button (leaving the wheel, the shop, the booster page
# and the garage) played by .ci/shell.input; and the engine's own check scene, which a plain launch no longer opens.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/startup.input"

# expect_in_order NAME TEXT...: each TEXT (a fixed string) is in the run's log, each after the one before.
expect_in_order() {
    local name=$1; shift
    local log="$WORK/data-$name/log.txt" last=0 text at
    for text in "$@"; do
        at=$(grep -nF -- "$text" "$log" | head -n 1 | cut -d: -f1)
        if [ -z "$at" ]; then echo "$name: the log lacks: $text" >&2; _fail_run "$name"; fi
        if [ "$at" -le "$last" ]; then echo "$name: out of order: $text" >&2; _fail_run "$name"; fi
        last=$at
    done
}

route=("Start-up: splash → SignInPage" "Start-up: privacy accepted" "Start-up: SignInPage → Menu"
       "Start-up: Menu → preloader" "Preloader: scene and scene_eu loaded" "Preloader: StartPage open after ")

run_headless startup-headless --input "$input"
expect_in_order startup-headless "${route[@]}" "Input script: quit"
expect_no_log startup-headless "did not appear"

# The window run writes its shot into the scratch folder, and the frame drawn at the script's quit (--screenshot).
(cd "$WORK" && run_window startup-window --input "$input" --screenshot "$WORK/startup-quit.png")
expect_in_order startup-window "${route[@]}" "Input script: quit" "Screenshot written: $WORK/startup-quit.png"
$PNGCHECK "$WORK/startup.png"
$PNGCHECK "$WORK/startup-quit.png"

# The options popup opens over the start page, its switches answer and it closes; the one wheel button opens the wheel.
shell_input="$(cd "$here/.." && pwd)/shell.input"
run_headless shell-headless --input "$shell_input"
expect_no_log shell-headless "did not appear"
home_route=("Home: WheelPopup → StartPage" "Home: CurrencyPopup → StartPage" "Home: InAppPage → GaragePage" "Home: GaragePage → StartPage")
expect_in_order shell-headless "${home_route[@]}" "Input script: quit"
(cd "$WORK" && run_window shell-window --input "$shell_input")
expect_no_log shell-window "did not appear"
expect_in_order shell-window "${home_route[@]}"
$PNGCHECK "$WORK/options.png"
$PNGCHECK "$WORK/wheel.png"
$PNGCHECK "$WORK/home.png"

run_window engine-check --scene EngineCheck --frames 120 --screenshot "$WORK/engine_check.png"
$PNGCHECK "$WORK/engine_check.png"
echo "start-up: ok"
