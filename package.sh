#!/usr/bin/env bash
# Makes the release archives into dist/:
#   Shardcup-linux-x64.tar.gz  the ahead-of-time compiled program (self-contained when the native toolchain
#                              is missing), content, raylib, icon, desktop entry, install.sh and uninstall.sh
#   Shardcup-win-x64.zip       the program with its .NET runtime, content and raylib.dll
#   Shardcup-osx-arm64.zip     the program with its .NET runtime, content and libraylib.dylib, ad-hoc signed
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
stage=out/package
rm -rf "$stage" dist
mkdir -p dist
publish() { dotnet publish desktop/Shardcup.Desktop.csproj -c Release -nologo -v quiet "$@"; }

linux="$stage/linux/Shardcup"
if scripts/aot-toolchain.sh; then
  publish -r linux-x64 -p:PublishAot=true -o "$linux"
else
  publish -r linux-x64 --self-contained true -p:PublishTrimmed=true -o "$linux"
fi
cp packaging/linux/install.sh packaging/linux/uninstall.sh packaging/linux/shardcup.desktop.in "$linux/"
cp content/icon/Shardcup.png "$linux/shardcup.png"
rm -f "$linux"/*.dbg "$linux"/*.pdb
tar -C "$stage/linux" -czf dist/Shardcup-linux-x64.tar.gz Shardcup

# trimmed like the ahead-of-time build, whose tests show the game keeps all it needs
for rid in win-x64 osx-arm64; do
  out="$stage/$rid/Shardcup"
  publish -r "$rid" --self-contained true -p:PublishTrimmed=true -o "$out"
  rm -f "$out"/*.pdb
  (cd "$stage/$rid" && zip -qr -X "../../../dist/Shardcup-$rid.zip" Shardcup)
done
ls -l dist
