#!/usr/bin/env bash
# Checks the packaged game as a player without .NET would meet it:
#   tools/check-package.sh dist/pista-linux-x64.tar.gz
# Unpacks the tarball into a scratch home and runs it there with a bare environment and, when this runs as root,
# with the machine's .NET hidden behind an empty folder: headless, then in a window under Xvfb (the screenshot
# must have the size set in the scratch home's settings file, which proves the XDG settings are read), then
# installs it with its install.sh and runs the installed command. Finally times the first frame of the package
# against `dotnet run` and the framework-dependent build. Prints "N passed, N failed" last.
set -uo pipefail
cd "$(dirname "$0")/.."
tarball=${1:?usage: tools/check-package.sh TARBALL}
command -v xvfb-run >/dev/null || { echo "check-package.sh needs xvfb-run" >&2; exit 2; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -xzf "$tarball" -C "$tmp"
pkg="$tmp/$(tar -tzf "$tarball" | head -n 1 | cut -d/ -f1)"
home="$tmp/home"
mkdir -p "$home/.config/pista"
printf '{ "Window": { "Width": 960, "Height": 540 } }\n' >"$home/.config/pista/settings.json"
passed=0
failed=0
result() {
  if [ "$2" -eq 0 ]; then echo "package check $1: passed"; passed=$((passed + 1))
  else echo "package check $1: FAILED"; failed=$((failed + 1)); fi
}

# Runs a command as the player would: a bare environment, and no .NET anywhere on the machine.
dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")" 2>/dev/null || true)
bare() {
  local env=(env -i "HOME=$home" "PATH=/usr/local/bin:/usr/bin:/bin" "LANG=C.UTF-8")
  if [ "$(id -u)" -eq 0 ] && command -v unshare >/dev/null && [ -n "$dotnet_dir" ]; then
    unshare --mount -- sh -c 'mount -t tmpfs none "$1" && shift && exec "$@"' sh "$dotnet_dir" "${env[@]}" "$@"
  else
    "${env[@]}" "$@"
  fi
}

! bare sh -c 'dotnet --info' >/dev/null 2>&1
result "no .NET reachable in the check's environment" $?

bare "$pkg/pista" --headless --scene track-1 --frames 120 >"$tmp/headless.log" 2>&1
result "headless run of a track" $?

bare xvfb-run -a -s "-screen 0 1280x720x24" "$pkg/pista" --scene track-1 --frames 60 --screenshot "$tmp/shot.png" \
  >"$tmp/window.log" 2>&1
rc=$?
[ $rc -eq 0 ] && dotnet tools/Pista.PngCheck/bin/Release/net10.0/Pista.PngCheck.dll "$tmp/shot.png" 960 540 >/dev/null 2>&1
rc=$((rc + $?))
result "window run under Xvfb, 960x540 from the XDG settings file" $rc
[ -f "$tmp/shot.png" ] && cp "$tmp/shot.png" "${PACKAGE_SHOT:-/dev/null}" 2>/dev/null

grep -q "First frame" "$home/.local/state/pista/pista.log" 2>/dev/null
result "log written to the XDG state folder" $?

bare "$pkg/install.sh" >"$tmp/install.log" 2>&1 &&
  bare "$home/.local/bin/pista" --headless --frames 30 >"$tmp/installed.log" 2>&1 &&
  grep -q "^Exec=$home/.local/lib/pista/pista$" "$home/.local/share/applications/pista.desktop" &&
  [ -s "$home/.local/share/icons/hicolor/256x256/apps/pista.png" ]
result "install.sh, then the installed command" $?
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$home/.local/share/applications/pista.desktop"
  result "desktop entry is valid" $?
fi
bare "$pkg/install.sh" --uninstall >/dev/null 2>&1 && [ ! -e "$home/.local/bin/pista" ] && [ -d "$home/.local/state/pista" ]
result "uninstall removes the program and keeps the player's files" $?

# Time to first frame: ms from starting the command until the game logs its first frame (median of 5).
first_frame_ms() {
  local t0 t1="" line
  t0=$EPOCHREALTIME
  exec 3< <("$@" 2>&1)
  while IFS= read -r line <&3; do
    case $line in *"First frame"*) t1=$EPOCHREALTIME; break ;; esac
  done
  cat <&3 >/dev/null
  exec 3<&-
  [ -n "$t1" ] && awk -v a="$t0" -v b="$t1" 'BEGIN { printf "%.0f\n", (b - a) * 1000 }' || echo nan
}
median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
timing() {
  local label=$1; shift
  local runs=()
  for _ in 1 2 3 4 5; do runs+=("$(first_frame_ms "$@")"); done
  # A run that never reached its first frame (shown as nan) is left out of the median, not sorted in as a number.
  local reached
  reached=$(printf '%s\n' "${runs[@]}" | grep -v -c nan)
  local median_ms=none
  [ "$reached" -gt 0 ] && median_ms="$(printf '%s\n' "${runs[@]}" | grep -v nan | median) ms"
  echo "first frame, $label: $median_ms (runs: ${runs[*]}; $reached of 5 reached a first frame)"
}
if [ -f src/Pista/bin/Release/net10.0/pista.dll ]; then
  # One virtual display for every timed run, so its start-up is not counted.
  Xvfb -displayfd 5 -screen 0 1280x720x24 5>"$tmp/display" >/dev/null 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$tmp/display")" XDG_CONFIG_HOME="$home/.config" XDG_STATE_HOME="$home/timing-state"
  # The start scene, and the longest level's race opened as its level button opens it.
  for scene in Inicio Oneplayer7; do
    opts=(--scene "$scene" --frames 1 --data-dir "$home/timing")
    timing "package, $scene" "$pkg/pista" "${opts[@]}"
    timing "dotnet pista.dll, $scene" dotnet src/Pista/bin/Release/net10.0/pista.dll "${opts[@]}"
    timing "dotnet run, $scene" dotnet run -c Release --no-launch-profile --project src/Pista -- "${opts[@]}"
  done
  kill "$xvfb"
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
