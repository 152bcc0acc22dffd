#!/usr/bin/env bash
# Re-makes the README's pictures under docs/ with the game's own screenshots (the `shot` script line):
# the main screen, a throw in flight and a break. Runs under a virtual screen when there is no display.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build desktop/Shardcup.Desktop.csproj -c Release -nologo -v quiet
mkdir -p docs
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
docs="$PWD/docs"
cat > "$tmp/pictures.txt" <<EOF
30 click agreeBtn
70 shot $docs/main.png
80 click StartgameBtn
120 flick 1 600 6
138 shot $docs/flight.png
170 shot $docs/break.png
EOF
run=(desktop/bin/Release/net10.0/Shardcup --window 540x960 --frames 175 --data-dir "$tmp/data" --seed 5
     --now 2026-03-10T20:00:00 --language 10 --input "$tmp/pictures.txt")
export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
if [ -n "${DISPLAY:-}" ]; then "${run[@]}"; else xvfb-run -a -s "-noreset -screen 0 1280x2000x24" "${run[@]}"; fi
ls -l docs/main.png docs/flight.png docs/break.png
