#!/usr/bin/env bash
# Sets up a fresh machine, builds the game and starts it in a window. Any flags go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
scripts/publish-game.sh
exec out/game/Shardcup "$@"
