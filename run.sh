#!/usr/bin/env bash
# Runs the game (arguments are passed on, e.g. ./run.sh --scene menucarrera). Installs the DejaVu fonts when missing.
set -euo pipefail
cd "$(dirname "$0")"
if [ ! -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && sudo_cmd="sudo"
  echo "installing fonts-dejavu-core"
  $sudo_cmd apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq fonts-dejavu-core >/dev/null ||
    echo "could not install the fonts; the game falls back to its built-in font"
fi
exec dotnet run -c Release --project src/Pista -- "$@"
