#!/usr/bin/env bash
# Installs a published Linux build for the current user: the files under ~/.local/lib/velvetine, the command
# in ~/.local/bin, the desktop entry and the icon where desktop menus look for them.
# usage: packaging/install-linux.sh [PUBLISH_DIR]   (default: dist/linux-x64)
set -euo pipefail
src="${1:-dist/linux-x64}"
[[ -x "$src/velvetine" ]] || { echo "no published build in $src (see README: dotnet publish)" >&2; exit 1; }
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$HOME/.local/lib/velvetine" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -r "$src"/. "$HOME/.local/lib/velvetine/"
ln -sf "$HOME/.local/lib/velvetine/velvetine" "$HOME/.local/bin/velvetine"
sed "s|^Exec=velvetine|Exec=$HOME/.local/lib/velvetine/velvetine|" "$src/velvetine.desktop" >"$data/applications/velvetine.desktop"
cp "$src/velvetine.png" "$data/icons/hicolor/256x256/apps/velvetine.png"
echo "installed: run 'velvetine' or pick Velvetine from the menu"
