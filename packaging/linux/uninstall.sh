#!/usr/bin/env sh
# Removes what install.sh placed, exactly the files its list names, then the folders it left empty. A file
# that is not in the list stays, and with it its folder; the game's data folder (saves, settings) is not touched.
set -eu

fail() { echo "uninstall: $*" >&2; exit 1; }

here="$(cd "$(dirname "$0")" && pwd -P)"
list="$here/.installed"
[ -f "$list" ] || fail "$here has no list of installed files (is this the installed copy?); nothing was removed"
apps=
icons=
while IFS= read -r placed; do
  case $placed in
    '' | '#'*) ;;
    /*)
      rm -f -- "$placed"
      case $placed in
        */applications/*) apps=${placed%/*} ;;
        */icons/hicolor/*) icons=${placed%%/icons/hicolor/*}/icons/hicolor ;;
      esac
      ;;
    *) rm -f -- "$here/${placed#./}" ;;
  esac
done < "$list"
rm -f -- "$list"
find "$here" -depth -type d -exec rmdir -- {} \; 2>/dev/null || true
# the menu and icon caches of the folders this touched
if [ -n "$apps" ] && [ -d "$apps" ]; then
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
fi
if [ -n "$icons" ] && [ -d "$icons" ]; then
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -f -t "$icons" >/dev/null 2>&1 || true
fi
if [ -e "$here" ]; then echo "Shardcup removed; files it had not placed are kept in $here"; else echo "Shardcup removed"; fi
echo "Your progress is kept in the game's data folder (${XDG_DATA_HOME:-$HOME/.local/share}/Shardcup)"
