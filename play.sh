#!/usr/bin/env bash
# Sets up a fresh machine and starts the game in a window. Any flags go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet run --project desktop/Shardcup.Desktop.csproj -c Release -- "$@"
