#!/usr/bin/env bash
# Measures every tracked figure and writes bench/results.json and bench/RESULTS.md (commit them after a
# run that changes a figure). Window figures run under a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
for project in Shardcup.Bench Shardcup.BareWindow Shardcup.MonoGamePeer; do
  dotnet build "bench/$project/$project.csproj" -c Release -nologo -v quiet
done
scripts/publish-game.sh   # the start-up figures time the game as players run it
export SHARDCUP_GAME="$PWD/out/game/Shardcup"
# the yardsticks (bare raylib, MonoGame), built the same way as the game
if scripts/aot-toolchain.sh; then
  dotnet publish bench/Shardcup.BareWindow/Shardcup.BareWindow.csproj -c Release -r linux-x64 -p:PublishAot=true -o out/bare -nologo -v quiet
  dotnet publish bench/Shardcup.MonoGamePeer/Shardcup.MonoGamePeer.csproj -c Release -r linux-x64 -p:PublishAot=true -o out/monogame -nologo -v quiet
  export SHARDCUP_BARE="$PWD/out/bare/Shardcup.BareWindow" SHARDCUP_MONOGAME="$PWD/out/monogame/Shardcup.MonoGamePeer" SHARDCUP_BUILD="ahead-of-time"
else
  export SHARDCUP_BUILD="game precompiled (ReadyToRun), peers plain builds"
fi
# a sound sink paced in real time, so the audio thread sleeps as on a sound card (the ALSA null device spins a core)
if command -v pulseaudio >/dev/null && command -v pactl >/dev/null; then
  SHARDCUP_PULSE_DIR="$(mktemp -d /tmp/shardcup-bench-pulse.XXXXXX)"
  export SHARDCUP_PULSE_DIR
  stop_pulse() { XDG_RUNTIME_DIR="$SHARDCUP_PULSE_DIR" pulseaudio --kill 2>/dev/null || true; rm -rf "$SHARDCUP_PULSE_DIR"; }
  trap stop_pulse EXIT
  XDG_RUNTIME_DIR="$SHARDCUP_PULSE_DIR" pulseaudio -n --daemonize=yes --exit-idle-time=-1 --log-target=stderr --log-level=error \
    -L "module-null-sink sink_name=bench rate=44100" -L module-native-protocol-unix 2>/dev/null
  XDG_RUNTIME_DIR="$SHARDCUP_PULSE_DIR" pactl set-default-sink bench
fi
run() { dotnet bench/Shardcup.Bench/bin/Release/net10.0/Shardcup.Bench.dll report "$@"; }
if [ -n "${DISPLAY:-}" ]; then run "$@"; else xvfb-run -a -s "-noreset -screen 0 1280x2000x24" bash -c "$(declare -f run); run \"\$@\"" bench "$@"; fi
