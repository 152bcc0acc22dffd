#!/usr/bin/env bash
# Sets up a fresh machine and runs every test; window tests run under a virtual screen when there is
# no display, with sound going to a null device.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh

export ALSA_CONFIG_PATH="$PWD/scripts/alsa-null.conf"
dotnet build Shardcup.slnx -c Release -nologo -v quiet
run() { dotnet test tests/Shardcup.Tests/Shardcup.Tests.csproj -c Release --no-build -nologo "$@"; }
if [ -n "${DISPLAY:-}" ]; then
  run "$@"
else
  xvfb-run -a -s "-noreset -screen 0 1280x2000x24" bash -c "$(declare -f run); run $*"
fi
