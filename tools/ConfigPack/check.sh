#!/usr/bin/env sh
# Packs the built-in configuration documents once and opens the result with the game's reader.
# Run from anywhere; exits non-zero when packing or the check fails.
set -eu
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
cd "$root"
dotnet run --project tools/ConfigPack -c Release -- --out "$out/config_v4.zip" --config-version 2 --translations-version 2
dotnet run --project tools/ConfigPack -c Release --no-build -- --check "$out/config_v4.zip"
