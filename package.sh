#!/usr/bin/env bash
# Makes the installable game for 64-bit Linux: a self-contained build (its own .NET runtime, compiled ahead of time
# into one composite image for a quick start, raylib's native library and the DejaVu fonts beside it), a .desktop
# file, an icon painted by tools/Pista.Icon and an install script, packed as dist/pista-linux-x64.tar.gz.
#   ./package.sh           build the tarball
#   ./package.sh --check   build it, then unpack it into a scratch home and run it there with no .NET on the
#                          machine (headless, and in a window under Xvfb), and time its first frame
set -euo pipefail
cd "$(dirname "$0")"

check=0
case "${1:-}" in
  "") ;;
  --check) check=1 ;;
  *) echo "usage: ./package.sh [--check]" >&2; exit 2 ;;
esac

name=pista-linux-x64
dist=dist
stage="$dist/$name"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
rm -rf "$stage" "$dist/$name.tar.gz"
mkdir -p "$stage/lib/fonts"

version=$(git describe --tags --always --dirty 2>/dev/null || echo unknown)
echo "publishing $version ..."
# Its own artifacts folder, so the publish never touches the obj/ and bin/ that ./test.sh builds into.
# One composite ahead-of-time image of the game, its libraries and the runtime's: code may be inlined across
# assemblies (the physics library's vector maths into the game's step), which separate images forbid, so the first
# race runs near its final speed while the hot methods are compiled again at their last tier.
dotnet publish src/Pista/Pista.csproj -c Release -r linux-x64 --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:GenerateDocumentationFile=false \
  --artifacts-path "$work/artifacts" -o "$stage/lib" -nologo -v quiet

# The fonts the menus draw with, so a machine without them still shows every script the game writes.
for f in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  src=$(fc-match -f '%{file}' "DejaVu Sans$([ "$f" = DejaVuSans-Bold.ttf ] && echo ':bold')" 2>/dev/null || true)
  [ -f "$src" ] && [ "$(basename "$src")" = "$f" ] || src="/usr/share/fonts/truetype/dejavu/$f"
  if [ ! -f "$src" ]; then
    echo "package.sh: $f not found; install fonts-dejavu-core" >&2
    exit 1
  fi
  cp "$src" "$stage/lib/fonts/$f"
done
[ -f /usr/share/doc/fonts-dejavu-core/copyright ] && cp /usr/share/doc/fonts-dejavu-core/copyright "$stage/lib/fonts/LICENSE"

dotnet build tools/Pista.Icon/Pista.Icon.csproj -c Release --artifacts-path "$work/icon" -nologo -v quiet
dotnet "$work/icon/bin/Pista.Icon/release/Pista.Icon.dll" "$stage/pista.png" 256

cat >"$stage/pista" <<'EOF'
#!/bin/sh
# Starts the game from wherever this folder was unpacked or installed.
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/pista" "$@"
EOF
chmod +x "$stage/pista"

cat >"$stage/pista.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Version=1.5
Name=Pista
GenericName=Racing game
Comment=One timed lap on eight tracks against two computer cars
Exec=pista
Icon=pista
Terminal=false
Categories=Game;SportsGame;
Keywords=racing;car;lap;
StartupNotify=true
EOF

cat >"$stage/install.sh" <<'EOF'
#!/bin/sh
# Installs the game for this user: the program under ~/.local/lib/pista, a `pista` command in ~/.local/bin, the
# menu entry and the icon. Saves, settings and the log stay where every build of the game keeps them (XDG folders).
#   ./install.sh             install (or update: the program's folder is replaced, your saves are not touched)
#   ./install.sh --uninstall remove the program, the command, the menu entry and the icon (saves stay)
set -eu
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/pista
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps
if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  rm -f "$bin/pista" "$apps/pista.desktop" "$icons/pista.png"
  echo "removed; saves and settings are kept"
  exit 0
fi
mkdir -p "$lib.new" "$bin" "$apps" "$icons"
cp -R "$here/lib/." "$lib.new/"
rm -rf "$lib.old"
[ -d "$lib" ] && mv "$lib" "$lib.old"
mv "$lib.new" "$lib"
rm -rf "$lib.old"
ln -sf "$lib/pista" "$bin/pista"
cp "$here/pista.png" "$icons/pista.png"
# The menu entry names the program by its full path: ~/.local/bin is not on every desktop session's PATH.
sed "s|^Exec=.*|Exec=$lib/pista|" "$here/pista.desktop" >"$apps/pista.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "installed: run 'pista' or pick Pista in the games menu"
EOF
chmod +x "$stage/install.sh"

echo "$version" >"$stage/VERSION"
tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
echo "package: $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1), $(du -sh "$stage" | cut -f1) unpacked)"

[ "$check" -eq 1 ] || exit 0
exec tools/check-package.sh "$dist/$name.tar.gz"
