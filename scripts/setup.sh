#!/usr/bin/env bash
# Installs what the game and its tests need on a fresh Debian-like machine: the .NET SDK is expected;
# the rest (virtual screen, GL, sound libraries, the native toolchain, zip, Wine) comes from the system packages. Safe to run repeatedly.
set -euo pipefail

need=()
command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK is required (https://dot.net)"; exit 1; }
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
# the window tests move the focus away from the game as another window would
command -v xdotool >/dev/null || need+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1 libglx-mesa0)
ldconfig -p 2>/dev/null | grep -q 'libasound.so.2' || need+=(libasound2)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need+=(libx11-6)
ldconfig -p 2>/dev/null | grep -q 'libXrandr.so.2' || need+=(libxrandr2)
ldconfig -p 2>/dev/null | grep -q 'libXi.so.6' || need+=(libxi6)
ldconfig -p 2>/dev/null | grep -q 'libXcursor.so.1' || need+=(libxcursor1)
ldconfig -p 2>/dev/null | grep -q 'libXinerama.so.1' || need+=(libxinerama1)
# the native toolchain of the ahead-of-time build (the linker driver and the zlib it links)
command -v clang >/dev/null || need+=(clang)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
# the release archives are zips
command -v zip >/dev/null || need+=(zip)
command -v unzip >/dev/null || need+=(unzip)
# a window test moves and resizes the game window as a player would
command -v xdotool >/dev/null || need+=(xdotool)
command -v xprop >/dev/null || need+=(x11-utils)
# the benchmark's sound sink, paced in real time
command -v pulseaudio >/dev/null || need+=(pulseaudio)
command -v pactl >/dev/null || need+=(pulseaudio-utils)
# tests make a syscall fail (a full disk) or deliver a signal at an exact moment of a save
command -v strace >/dev/null || need+=(strace)
# the Linux installer refreshes the menu and icon caches; a test checks its menu entry and starts the game from it
command -v update-desktop-database >/dev/null || need+=(desktop-file-utils)
command -v gtk-update-icon-cache >/dev/null || need+=(gtk-update-icon-cache)
command -v gio >/dev/null || need+=(libglib2.0-bin)
# the tests play the Windows archive under Wine (64-bit only: the game has no 32-bit parts)
command -v wine >/dev/null || need+=(wine wine64)

if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  echo "setup: installing ${need[*]}"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi
