#!/usr/bin/env bash
# Measures every tracked figure and writes bench/results.json and bench/RESULTS.md (commit them after a
# run that changes a figure). Window figures run under a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
dotnet build bench/Shardcup.Bench/Shardcup.Bench.csproj -c Release -nologo -v quiet
dotnet build bench/Shardcup.BareWindow/Shardcup.BareWindow.csproj -c Release -nologo -v quiet
scripts/publish-game.sh   # the start-up figures time the game as players run it
export SHARDCUP_GAME="$PWD/out/game/Shardcup"
# the bare raylib yardstick, built the same way as the game
if scripts/aot-toolchain.sh; then
  dotnet publish bench/Shardcup.BareWindow/Shardcup.BareWindow.csproj -c Release -r linux-x64 -p:PublishAot=true -o out/bare -nologo -v quiet
  export SHARDCUP_BARE="$PWD/out/bare/Shardcup.BareWindow" SHARDCUP_BUILD="ahead-of-time"
else
  export SHARDCUP_BUILD="game precompiled (ReadyToRun), bare program a plain build"
fi
run() { dotnet bench/Shardcup.Bench/bin/Release/net10.0/Shardcup.Bench.dll report "$@"; }
if [ -n "${DISPLAY:-}" ]; then run "$@"; else xvfb-run -a -s "-noreset -screen 0 1280x2000x24" bash -c "$(declare -f run); run \"\$@\"" bench "$@"; fi
