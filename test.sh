#!/usr/bin/env bash
# Builds with warnings as errors, runs every test project under a virtual display, then runs the game in a real
# window for 120 frames and checks its screenshot. Installs xvfb and the DejaVu fonts with apt-get when missing.
# The last line is the total over everything: "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

sudo_cmd=""
[ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null && sudo_cmd="sudo"
missing=()
command -v xvfb-run >/dev/null || missing+=(xvfb xauth)
. tools/need-packages.sh
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  $sudo_cmd apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${missing[@]}" >/dev/null
fi

out=$(mktemp -d)
# xvfb-run -a picks the first free display number, and two runs started together can pick the same one: the loser
# then draws on the winner's server and loses its windows when that server ends. Start the search somewhere else.
xvfb=(xvfb-run -a -n $((100 + $$ % 800)) -s "-screen 0 1280x720x24")
trap 'rm -rf "$out"' EXIT

# Runs a command under the virtual display and returns the command's own exit status. xvfb-run's status is that of
# the command too, except when its own clean-up fails afterwards (it exits 5 when its temporary directory cannot be
# removed): that says nothing about the game, so it only counts when the command's status is unknown.
in_xvfb() {
  local status
  status=$(mktemp "$out/status.XXXXXX")
  "${xvfb[@]}" sh -c 's=$1; shift; "$@"; r=$?; echo $r >"$s"; exit $r' sh "$status" "$@"
  local outer=$?
  if [ -s "$status" ]; then
    local inner
    inner=$(cat "$status")
    [ "$inner" -ne "$outer" ] && echo "xvfb-run exited $outer after its command's $inner; counting the command's" >&2
    return "$inner"
  fi
  return "$outer"
}
passed=0
failed=0

if ! dotnet build Pista.slnx -c Release -warnaserror -nologo -v quiet; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# One test project at a time: their windows then never share the display with another process's windows.
"${xvfb[@]}" dotnet test Pista.slnx -c Release --no-build --nologo -m:1 2>&1 | tee "$out/test.log"
while read -r f p; do
  passed=$((passed + p))
  failed=$((failed + f))
done < <(sed -n -E 's/.*(Passed|Failed)! +- Failed: +([0-9]+), Passed: +([0-9]+).*/\2 \3/p' "$out/test.log")
# A test host that crashed reports the tests it ran before as passed: the run itself has failed.
aborted=$(grep -c -E 'Test Run Aborted|test run was aborted' "$out/test.log")
if [ "$aborted" -gt 0 ]; then
  echo "a test run was aborted"
  failed=$((failed + 1))
fi
if ! grep -q -E '(Passed|Failed)! +- Failed:' "$out/test.log"; then
  echo "no test results were reported"
  failed=$((failed + 1))
fi

# Window smoke tests: the real window host, a screenshot of the window's size that is not one flat colour; the
# start scene, and a whole track with its cars.
smoke() {
  local name=$1; shift
  local shot="$out/$name.png"
  if in_xvfb dotnet src/Pista/bin/Release/net10.0/pista.dll \
       --data-dir "$out/data" --screenshot "$shot" "$@" >"$out/$name.log" 2>&1 &&
     dotnet tools/Pista.PngCheck/bin/Release/net10.0/Pista.PngCheck.dll "$shot" 1280 720; then
    echo "window smoke test $name: passed"
    passed=$((passed + 1))
  else
    echo "window smoke test $name: FAILED"
    tail -n 30 "$out/$name.log"
    failed=$((failed + 1))
  fi
}
smoke start --frames 120
smoke track --scene track-1 --frames 60

# A second run on a data directory that is in use says so (log, and a window when there is one) and exits 3; a run
# on a directory of its own is not affected.
busy_dir() {
  local pista=src/Pista/bin/Release/net10.0/pista.dll
  dotnet $pista --headless --data-dir "$out/busy" >"$out/busy-first.log" 2>&1 &
  local first=$!
  # A guard against a hang only: a busy machine can take long to start it.
  for _ in $(seq 1 1800); do grep -q "Starting in scene" "$out/busy-first.log" && break; sleep 0.1; done
  dotnet $pista --headless --data-dir "$out/busy" --frames 5 >"$out/busy-second.log" 2>&1
  local headless=$?
  in_xvfb dotnet $pista --data-dir "$out/busy" --frames 10 --screenshot "$out/busy.png" \
    >"$out/busy-window.log" 2>&1
  local window=$?
  dotnet $pista --headless --data-dir "$out/free" --frames 5 >"$out/busy-free.log" 2>&1
  local own=$?
  kill "$first"; wait "$first" 2>/dev/null
  if [ $headless -eq 3 ] && grep -q "already running with this data directory" "$out/busy-second.log" &&
     [ $window -eq 3 ] && [ -s "$out/busy.png" ] &&
     [ $own -eq 0 ]; then
    echo "second run on a busy data directory: passed"
    passed=$((passed + 1))
  else
    echo "second run on a busy data directory: FAILED (exit codes: headless $headless, window $window, own directory $own)"
    tail -n 5 "$out/busy-second.log" "$out/busy-window.log" "$out/busy-free.log"
    failed=$((failed + 1))
  fi
}
busy_dir

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
