#!/usr/bin/env bash
# Builds the game as players run it, into out/game (or the folder given as $1): compiled ahead of time to
# one native program when the native toolchain is here (scripts/setup.sh installs it), else Release,
# precompiled (ReadyToRun) for this machine. Says which on its last line.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/game}"
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
rm -rf "$out"
if [ -n "$rid" ] && scripts/aot-toolchain.sh; then
  dotnet publish desktop/Shardcup.Desktop.csproj -c Release -r "$rid" -p:PublishAot=true -o "$out" -nologo -v quiet
  rm -f "$out"/*.dbg "$out"/*.pdb
  echo "publish: ahead-of-time build in $out"
elif [ -n "$rid" ]; then
  dotnet publish desktop/Shardcup.Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo -v quiet
  echo "publish: precompiled (ReadyToRun) build in $out"
else
  dotnet publish desktop/Shardcup.Desktop.csproj -c Release -o "$out" -nologo -v quiet
  echo "publish: plain build in $out"
fi
