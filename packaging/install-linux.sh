#!/bin/sh
# Installs a published linux-x64 build for the current user: the program under ~/.local/lib/curbside,
# a command in ~/.local/bin, the menu entry and the icons. Usage: packaging/install-linux.sh PUBLISH_DIR
set -eu
src=${1:?usage: $0 PUBLISH_DIR (the folder dotnet publish wrote)}
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/curbside
mkdir -p "$lib" "$HOME/.local/bin" "$data/applications"
cp -R "$src"/. "$lib"/
ln -sf "$lib/Curbside.Desktop" "$HOME/.local/bin/Curbside.Desktop"
sed "s|^Exec=.*|Exec=$lib/Curbside.Desktop|" "$here/curbside.desktop" > "$data/applications/curbside.desktop"
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/curbside-$size.png" "$data/icons/hicolor/${size}x${size}/apps/curbside.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "installed: run Curbside.Desktop, or find Curbside in the games menu"
