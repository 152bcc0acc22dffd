#!/usr/bin/env bash
# Records what the game plays, on a machine with or without a sound card, into a stereo WAV file:
#
#   scripts/record-sound.sh OUT.wav [game flags...]      e.g. --input run.txt --frames 1500 --window 540x960
#
# A private PulseAudio server with a null sink paces the game's audio in real time (as a sound card would) and
# `parec` records the sink's monitor. The game is the release build (`dotnet build Shardcup.slnx -c Release`);
# without a display it runs under Xvfb. Measure the file with sox, e.g. `sox OUT.wav -n stats` or
# `sox OUT.wav -n spectrogram -o OUT.png`. Needs Debian's pulseaudio, pulseaudio-utils and sox (and xvfb, which
# scripts/setup.sh installs).
set -euo pipefail
if [[ $# -lt 1 ]]; then
    echo "usage: $0 OUT.wav [game flags...]" >&2
    exit 2
fi
out=$(realpath -m "$1")
shift
root=$(cd "$(dirname "$0")/.." && pwd)
game=${SHARDCUP_GAME:-$root/desktop/bin/Release/net10.0/Shardcup}
[[ -x $game ]] || { echo "no game at $game: build it first (dotnet build Shardcup.slnx -c Release)" >&2; exit 1; }

runtime=$(mktemp -d /tmp/shardcup-sound-XXXXXX)
recorder=
cleanup() {
    [[ -n $recorder ]] && kill "$recorder" 2>/dev/null && wait "$recorder" 2>/dev/null
    XDG_RUNTIME_DIR=$runtime pulseaudio --kill 2>/dev/null || true
    rm -rf "$runtime"
}
trap cleanup EXIT

export XDG_RUNTIME_DIR=$runtime
# the sound goes to PulseAudio, not to a null ALSA device that a test run may have set
unset ALSA_CONFIG_PATH PULSE_SERVER
pulseaudio -n --daemonize=yes --exit-idle-time=-1 --log-target=file:"$runtime/pulse.log" \
    -L "module-null-sink sink_name=cap rate=44100" -L module-native-protocol-unix 2>/dev/null
for _ in $(seq 50); do pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pactl set-default-sink cap
parec -d cap.monitor --format=s16le --rate=44100 --channels=2 --file-format=wav "$out" &
recorder=$!

if [[ -n ${DISPLAY:-} ]]; then
    "$game" "$@"
else
    xvfb-run -a -s "-noreset -screen 0 1280x2000x24" "$game" "$@"
fi
# the device's last buffers reach the sink a moment after the game has gone
sleep 0.5
kill "$recorder"
wait "$recorder" 2>/dev/null || true
recorder=
echo "recorded $(soxi -D "$out" 2>/dev/null || echo '?') s into $out"
