#!/usr/bin/env bash
# The booster page and the shops: .ci/shops.input on a fresh data folder with no fuel at the garage, in a window
# (three pictures: the fuel gift, the booster page, the shop's fuel tab) and headless. Each log holds the route's
# lines in order: the gift once, the booster page, the Turbo purchase, the shop's three tabs and Play spending
# one of the ten units the shop set.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
source "$here/lib.sh"

LINES=("Check setting: ForceFuel=0" "Shop: FuelGiftPopup open" "Shop: fuel gift taken (+3, fuel 3)" "Shop: InAppPage open"
       "Shop: bought Turbo for " "Shop: CurrencyPopup tab Money" "Shop: CurrencyPopup tab Diamonds"
       "Shop: CurrencyPopup tab Fuel" "Shop: InAppPage Play (fuel 9)")

EXE="$(cd "$(dirname "$EXE")" && pwd)/$(basename "$EXE")"
input="$(cd "$here/.." && pwd)/shops.input"
(cd "$WORK" && run_window shops-window --input "$input" --set ForceFuel=0)
expect_in_order shops-window "${LINES[@]}"
expect_no_log shops-window "did not appear"
for shot in fuel_gift.png booster_page.png shop_fuel.png; do $PNGCHECK "$WORK/$shot"; done

run_headless shops-headless --input "$input" --set ForceFuel=0
expect_in_order shops-headless "${LINES[@]}"
expect_no_log shops-headless "did not appear"
expect_no_log shops-headless "has no receiver"
count=$(grep -cF "Shop: fuel gift taken" "$WORK/data-shops-headless/log.txt" || true)
if [ "$count" != 1 ]; then echo "shops: the fuel gift was taken $count times" >&2; _fail_run shops-headless; fi
echo "shops: ok"
