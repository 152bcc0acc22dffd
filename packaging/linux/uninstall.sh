#!/usr/bin/env sh
# Removes what install.sh put in place. The game's data folder (saves, settings) stays where it is.
set -eu
share="${XDG_DATA_HOME:-$HOME/.local/share}"
rm -f "$share/applications/shardcup.desktop" "$share/icons/hicolor/256x256/apps/shardcup.png"
rm -rf "$HOME/.local/lib/Shardcup"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$share/applications" >/dev/null 2>&1 || true
echo "Shardcup removed; your progress is kept in $share/Shardcup"
