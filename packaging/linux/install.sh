#!/usr/bin/env sh
# Installs Shardcup for this user: the program under ~/.local/lib/Shardcup, a menu entry and its icon
# under ~/.local/share. The game's data folder (saves, settings) is neither read nor written.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/Shardcup"
[ -x "$here/Shardcup" ] || { echo "install: run this from the unpacked Shardcup folder" >&2; exit 1; }
if [ "$here" != "$lib" ]; then
  rm -rf "$lib"
  mkdir -p "$lib"
  cp -R "$here/." "$lib/"
fi
mkdir -p "$share/applications" "$share/icons/hicolor/256x256/apps"
cp "$here/shardcup.png" "$share/icons/hicolor/256x256/apps/shardcup.png"
sed "s|@EXEC@|$lib/Shardcup|" "$here/shardcup.desktop.in" > "$share/applications/shardcup.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" >/dev/null 2>&1 || true
echo "Shardcup installed in $lib; start it from the applications menu or with $lib/Shardcup"
echo "To remove it: $lib/uninstall.sh"
