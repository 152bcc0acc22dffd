#!/usr/bin/env bash
# Measures every tracked figure and writes bench/results.json and bench/RESULTS.md (commit them after a
# run that changes a figure). Window figures run under a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
dotnet build bench/Shardcup.Bench/Shardcup.Bench.csproj -c Release -nologo -v quiet
dotnet build bench/Shardcup.BareWindow/Shardcup.BareWindow.csproj -c Release -nologo -v quiet
scripts/publish-game.sh   # the start-up figure times the game as players run it
export SHARDCUP_GAME="$PWD/out/game/Shardcup"
run() { dotnet bench/Shardcup.Bench/bin/Release/net10.0/Shardcup.Bench.dll report "$@"; }
if [ -n "${DISPLAY:-}" ]; then run "$@"; else xvfb-run -a -s "-noreset -screen 0 1280x2000x24" bash -c "$(declare -f run); run \"\$@\"" bench "$@"; fi
