#!/usr/bin/env sh
# Installs Shardcup for this user: the program in ~/.local/lib/Shardcup, a menu entry and its icon under
# ~/.local/share ($XDG_DATA_HOME when set). Every file placed is listed in ~/.local/lib/Shardcup/.installed,
# which uninstall.sh removes exactly. A new install is copied beside the old one and takes its place whole, or
# nothing changes. Nothing here reads, writes or removes the game's data folder, or any folder holding its data.
set -eu

fail() { echo "install: $*" >&2; exit 1; }

# a folder holding the game's own data files (saves, settings, its lock), at its top or anywhere below
holds_data() {
  [ -e "$1" ] || return 1
  [ -n "$(find "$1" \( -name Save.dat -o -name 'Save.dat.*' -o -name Settings.json -o -name 'Settings.json.*' -o -name Shardcup.lock \) -print 2>/dev/null | head -n 1)" ]
}

# A desktop entry's Exec: the program in double quotes, with ", `, $ and \ escaped by a backslash and % doubled
# (a field code otherwise); the value as a whole is a string, in which every backslash is written twice.
exec_quoted() {
  rest=$1 out=
  while [ -n "$rest" ]; do
    c=${rest%"${rest#?}"}
    rest=${rest#?}
    case $c in
      '"' | '`' | '$') out="$out\\\\$c" ;;
      '\') out="$out\\\\\\\\" ;;
      '%') out="$out%%" ;;
      *) out="$out$c" ;;
    esac
  done
  printf '"%s"' "$out"
}

# removes the files a list names (program files relative to $2, others by their full path) and then the
# folders under $2 left empty; a file still there afterwards is not ours and stays, with its folder
remove_listed() {
  while IFS= read -r listed; do
    case $listed in
      '' | '#'*) ;;
      /*) [ "$listed" = "$3" ] || [ "$listed" = "$4" ] || rm -f -- "$listed" ;;
      *) rm -f -- "$2/${listed#./}" ;;
    esac
  done < "$1"
  find "$2" -depth -type d -exec rmdir -- {} \; 2>/dev/null || true
}

[ -n "${HOME:-}" ] || fail "HOME is not set"
here="$(cd "$(dirname "$0")" && pwd -P)"
[ -x "$here/Shardcup" ] || fail "run this from the unpacked Shardcup folder"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
libdir="$HOME/.local/lib"
lib="$libdir/Shardcup"
data="$share/Shardcup"
apps="$share/applications"
icons="$share/icons/hicolor"
entry="$apps/shardcup.desktop"
icon="$icons/256x256/apps/shardcup.png"
newline='
'
case "$lib$share$here" in *"$newline"*) fail "a folder name holds a line break, which a menu entry cannot" ;; esac

# the program's folder and the game's data folder must be two different places
[ "$data" != "$lib" ] || fail "the game keeps its data in $data, where the program would go; set XDG_DATA_HOME to another folder"
if [ -d "$data" ] && [ -d "$lib" ] && [ "$(cd "$data" && pwd -P)" = "$(cd "$lib" && pwd -P)" ]; then
  fail "the game keeps its data in $data, which is $lib, where the program would go"
fi
holds_data "$lib" && fail "$lib holds the game's data (saves or settings); move them out of it first"
holds_data "$here" && fail "$here holds the game's data (saves or settings); unpack the archive afresh and install from there"

if [ "$here" = "$lib" ]; then
  # the installed copy's own installer: the program stays, the menu entry and icon are written anew (where
  # XDG_DATA_HOME now says, the ones it had placed elsewhere removed)
  [ -f "$lib/.installed" ] || fail "$lib has no list of installed files; install from the unpacked archive"
  while IFS= read -r placed; do
    case $placed in /*) [ "$placed" = "$entry" ] || [ "$placed" = "$icon" ] || rm -f -- "$placed" ;; esac
  done < "$lib/.installed"
  { grep -v '^/' "$lib/.installed"; echo "$entry"; echo "$icon"; } > "$lib/.installed.new.$$" && mv -f -- "$lib/.installed.new.$$" "$lib/.installed" \
    || fail "could not write the list of installed files"
else
  case "$here/" in "$lib"/*) fail "the archive is unpacked inside $lib, which the install replaces; unpack it elsewhere" ;; esac
  mkdir -p "$libdir" 2>/dev/null || fail "cannot make $libdir"
  new="$libdir/.Shardcup.new.$$"
  mkdir "$new" 2>/dev/null || fail "cannot write to $libdir; nothing was changed"
  # only the copy this run made, should it stop halfway
  trap 'rm -rf -- "$new"' EXIT
  cp -R "$here/." "$new/" 2>/dev/null || fail "could not copy the program to $libdir; nothing was changed"
  {
    echo "# Placed by install.sh; uninstall.sh removes exactly these. Program files are relative to this folder."
    (cd "$new" && find . ! -type d ! -name .installed -print)
    echo "$entry"
    echo "$icon"
  } > "$new/.installed" || fail "could not write the list of installed files; nothing was changed"

  if [ -e "$lib" ] || [ -L "$lib" ]; then
    old="$libdir/.Shardcup.old.$$"
    mv -- "$lib" "$old" || fail "could not move the old install aside; nothing was changed"
    if ! mv -- "$new" "$lib"; then
      mv -- "$old" "$lib"
      fail "could not put the new install in place; the old one is back"
    fi
    # the old install's files go by its own list (or, from an installer that kept none, by the new one's)
    if [ -f "$old/.installed" ]; then remove_listed "$old/.installed" "$old" "$entry" "$icon"; else remove_listed "$lib/.installed" "$old" "$entry" "$icon"; fi
    rm -f -- "$old/.installed"
    rmdir -- "$old" 2>/dev/null || true
    if [ -e "$old" ]; then
      kept="$libdir/Shardcup.not-installed.$$"
      mv -- "$old" "$kept" 2>/dev/null || kept=$old
      echo "install: files in the old install that it had not placed are kept in $kept" >&2
    fi
  else
    mv -- "$new" "$lib" || fail "could not put the program in $lib; nothing was changed"
  fi
  trap - EXIT
fi

# the icon, then the entry, each written beside its place and renamed into it
mkdir -p "$apps" "$icons/256x256/apps" || fail "cannot make $apps or $icons"
cp "$lib/shardcup.png" "$icon.new.$$" && mv -f -- "$icon.new.$$" "$icon" || fail "could not write $icon"
exec_line="Exec=$(exec_quoted "$lib/Shardcup")"
while IFS= read -r line; do
  case $line in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$lib/shardcup.desktop.in" > "$entry.new.$$" && mv -f -- "$entry.new.$$" "$entry" || fail "could not write $entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -f -t "$icons" >/dev/null 2>&1 || true
echo "Shardcup installed in $lib; start it from the applications menu or with $lib/Shardcup"
echo "To remove it: $lib/uninstall.sh"
