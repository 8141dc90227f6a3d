#!/usr/bin/env bash
# Builds the release a player runs without the .NET SDK: a self-contained linux-x64 folder (compiled
# ahead of time with ReadyToRun, the assets beside it), the game's icon, a .desktop entry and its
# installer, packed as one tidecrest-linux-x64.tar.gz.
#   tools/package.sh [OUTPUT_DIR]     (default: artifacts)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts}
name=tidecrest-linux-x64
stage="$out/$name"
rm -rf "$stage" "$out/$name.tar.gz"
mkdir -p "$stage"

dotnet publish src/Tidecrest.Desktop -c Release -r linux-x64 --self-contained true \
  -p:PublishReadyToRun=true -p:DebugType=none -v quiet -nologo -o "$stage"
dotnet run --project tools/Package -c Release -v quiet -- icon "$stage/tidecrest.png" 256

cat > "$stage/tidecrest.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Tidecrest
Comment=An idle fishing game: merge cannons, clear the sea
Exec=Tidecrest.Desktop
TryExec=Tidecrest.Desktop
Icon=tidecrest
Terminal=false
Categories=Game;
ENTRY

cat > "$stage/install-desktop-entry.sh" <<'INSTALL'
#!/bin/sh
# Adds Tidecrest to the desktop's menu, pointing at this folder (run it again after moving the folder).
set -e
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/tidecrest.png" "$icons/tidecrest.png"
sed -e "s|^Exec=.*|Exec=\"$here/Tidecrest.Desktop\"|" -e "s|^TryExec=.*|TryExec=$here/Tidecrest.Desktop|" \
  -e "s|^Icon=.*|Icon=$icons/tidecrest.png|" "$here/tidecrest.desktop" > "$apps/tidecrest.desktop"
echo "Tidecrest added to the menu ($apps/tidecrest.desktop)."
INSTALL
chmod +x "$stage/install-desktop-entry.sh" "$stage/Tidecrest.Desktop"

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
