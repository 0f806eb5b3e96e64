#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all: the unit tests, then the game in a
# real window under Xvfb with a scripted tap, whose screenshot must show a drawn scene.
set -euo pipefail
cd "$(dirname "$0")"

# Xvfb, Mesa's software GL, the X libraries GLFW opens at run time, and python3 for the PNG check.
scripts/ensure-packages.sh xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 \
  libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 python3

dotnet test Zarvo.slnx -c Release

echo "== windowed smoke test (Xvfb)"
out="$(mktemp -d)"
# No sound card on CI machines: the game must run without one.
xvfb-run -a -s "-screen 0 1024x1024x24" \
  dotnet run -c Release --project src/Zarvo.Launcher -- \
    --input tests/Smoke/tap.input --screenshot "$out/smoke.png" --screenshot-frame 250 --frames 400 \
    --log "$out/smoke.log" --prefs "$out/preferences.json"
test -s "$out/smoke.log" || { echo "no log file written"; exit 1; }
# Without --scene the program boots into the main module before the screenshot.
grep -q "Module DuelModule shown." "$out/smoke.log" || { echo "the boot did not show the main module"; exit 1; }
grep -q "Boot \[frame [0-9]*\]: loading complete" "$out/smoke.log" || { echo "the boot did not complete"; exit 1; }
# Without a sound device the game says so once and plays on silent.
warnings="$(grep -c 'No audio device' "$out/smoke.log" || true)"
test "$warnings" -le 1 || { echo "the missing sound device was reported $warnings times"; exit 1; }
python3 tests/Smoke/check_screenshot.py "$out/smoke.png" 540 960

echo "== windowed start without a display"
# No native crash: a clear message naming the way out, and a non-zero exit.
set +e
nodisplay="$(env -u DISPLAY dotnet run -c Release --no-build --project src/Zarvo.Launcher -- --frames 5 \
  --log "$out/nodisplay.log" --prefs "$out/nodisplay.json" 2>&1)"
code=$?
set -e
test "$code" -eq 1 || { echo "a start without a display exited $code, not 1: $nodisplay"; exit 1; }
grep -q "No display to open the window on: DISPLAY is not set. Run without a window with --headless" <<<"$nodisplay" \
  || { echo "no clear message without a display: $nodisplay"; exit 1; }
echo "windowed smoke test passed ($out)"
