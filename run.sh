#!/usr/bin/env bash
# Runs the game (arguments are passed on, e.g. ./run.sh --scene freedrive). Installs with apt-get what the window
# needs and lacks (GL, X libraries, the DejaVu fonts).
set -euo pipefail
cd "$(dirname "$0")"
missing=()
. tools/need-packages.sh
if [ ${#missing[@]} -gt 0 ]; then
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && sudo_cmd="sudo"
  echo "installing: ${missing[*]}"
  { $sudo_cmd apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${missing[@]}" >/dev/null; } ||
    echo "could not install ${missing[*]}; the game may fall back to its built-in font or fail to open a window"
fi
exec dotnet run -c Release --project src/Pista -- "$@"
