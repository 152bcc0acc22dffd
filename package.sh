#!/usr/bin/env bash
# Makes the release archives into dist/, named with the version in the file VERSION:
#   Shardcup-V-linux-x64.tar.gz  the ahead-of-time compiled program (self-contained when the native toolchain
#                                is missing), content, raylib, icon, desktop entry, install.sh and uninstall.sh
#   Shardcup-V-win-x64.zip       the windowed program with its icon, its .NET runtime, content and raylib.dll
#   Shardcup-V-osx-arm64.zip     Shardcup.app: one program file holding the game and its .NET runtime, and
#                                libraylib.dylib, in Contents/MacOS; icon and content in Contents/Resources; ad-hoc signed
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
version="$(tr -d ' \r\n' < VERSION)"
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
tar -C "$stage/linux" -czf "dist/Shardcup-$version-linux-x64.tar.gz" Shardcup

# trimmed like the ahead-of-time build, whose tests show the game keeps all it needs
win="$stage/win-x64/Shardcup"
publish -r win-x64 --self-contained true -p:PublishTrimmed=true -o "$win"
rm -f "$win"/*.pdb
(cd "$stage/win-x64" && zip -qr -X "../../../dist/Shardcup-$version-win-x64.zip" Shardcup)

# a single program file, so that Contents/MacOS holds only code, as the bundle's seal requires
mac="$stage/osx-arm64/publish"
app="$stage/osx-arm64/Shardcup.app"
publish -r osx-arm64 --self-contained true -p:PublishTrimmed=true -p:PublishSingleFile=true -o "$mac"
rm -f "$mac"/*.pdb
mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources"
mv "$mac/Shardcup" "$mac/libraylib.dylib" "$app/Contents/MacOS/"
mv "$mac/content" "$app/Contents/Resources/"
[ -z "$(ls -A "$mac")" ] || { echo "package: the macOS publish left files the bundle has no place for: $(ls "$mac")" >&2; exit 1; }
cp packaging/macos/Shardcup.icns "$app/Contents/Resources/"
sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
dotnet run --project tools/MacSign -c Release -- "$app"
(cd "$stage/osx-arm64" && zip -qr -X "../../../dist/Shardcup-$version-osx-arm64.zip" Shardcup.app)
ls -l dist
