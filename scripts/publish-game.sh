#!/usr/bin/env bash
# Builds the game as players run it: Release, precompiled (ReadyToRun) for this machine, into out/game.
set -euo pipefail
cd "$(dirname "$0")/.."
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ -n "$rid" ]; then
  dotnet publish desktop/Shardcup.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o out/game -nologo -v quiet
else
  dotnet publish desktop/Shardcup.Desktop.csproj -c Release -o out/game -nologo -v quiet
fi
