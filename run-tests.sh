#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all: the unit tests, then the game in a
# real window under Xvfb with a scripted tap, whose screenshot must show a drawn scene.
set -euo pipefail
cd "$(dirname "$0")"
. scripts/require-dotnet.sh

# Xvfb, Mesa's software GL, the X libraries GLFW opens at run time, python3 for the PNG check, and Chromium for the dashboard tests.
scripts/ensure-packages.sh xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 \
  libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libxxf86vm1 python3 xdotool chromium

# Every restore below (tests, run, publish) takes exactly the packages the committed lock files name, or fails.
export RestoreLockedMode=true
dotnet restore Zarvo.slnx --locked-mode

dotnet test Zarvo.slnx -c Release

echo "== reliability suite (short form)"
scripts/reliability.sh --short

echo "== windowed smoke test (Xvfb)"
out="$(mktemp -d)"
# No sound card on CI machines: the game must run without one.
xvfb-run -a -s "-screen 0 1024x1024x24" \
  dotnet run -c Release --project src/Zarvo.Launcher -- \
    --input tests/Smoke/tap.input --screenshot "$out/smoke.png" --screenshot-frame 250 --frames 400 \
    --log "$out/smoke.log" --prefs "$out/preferences.json"
test -s "$out/smoke.log" || { echo "no log file written"; exit 1; }
# Without --scene the program boots into the main module before the screenshot.
grep -q "Module GameCoreModule shown." "$out/smoke.log" || { echo "the boot did not show the main module"; exit 1; }
grep -q "Boot \[frame [0-9]*\]: loading complete" "$out/smoke.log" || { echo "the boot did not complete"; exit 1; }
# Without a sound device the game says so once, in the log, and plays on silent.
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
shown="$(grep -c "No display to open the window on" <<<"$nodisplay" || true)"
test "$shown" -eq 1 || { echo "the missing display was reported $shown times: $nodisplay"; exit 1; }

echo "== the published linux build, from its own folder, without the SDK"
# One publish (self-contained, ReadyToRun); the program runs with a bare PATH and no .NET on it.
scripts/publish.sh "$out/publish" linux-x64
published="$out/publish/linux-x64"
repo="$PWD"
bare=(env -i PATH=/usr/bin:/bin HOME="$out/home")
(cd "$published" && "${bare[@]}" ./Zarvo.Launcher --headless --frames 300 --log "$out/pub-headless.log" --prefs "$out/pub-headless.json")
grep -q "Ran 300 frames headless." "$out/pub-headless.log" || { echo "the published build did not run headless"; exit 1; }
(cd "$published" && "${bare[@]}" DISPLAY= xvfb-run -a -s "-screen 0 1024x1024x24" ./Zarvo.Launcher \
  --input "$repo/tests/Smoke/tap.input" --screenshot "$out/pub-window.png" --screenshot-frame 250 --frames 400 \
  --log "$out/pub-window.log" --prefs "$out/pub-window.json" >"$out/pub-window.out" 2>&1) \
  || { cat "$out/pub-window.out"; echo "the published build did not run in the window"; exit 1; }
grep -q "Boot \[frame [0-9]*\]: loading complete" "$out/pub-window.log" || { echo "the published build did not boot"; exit 1; }
python3 tests/Smoke/check_screenshot.py "$out/pub-window.png" 540 960
# Raylib's start-up notes are in the log file and not on the console (its warnings and errors may be).
grep -q "Raylib: .*GL" "$out/pub-window.log" || { echo "Raylib's start-up notes are missing from the log"; exit 1; }
if grep -E "^\[(info|debug)\] +Raylib:" "$out/pub-window.out"; then echo "Raylib's start-up notes reached the console"; exit 1; fi
# The window placement is remembered for the next start.
grep -q '"Desktop.WindowPlacement": "-\?[0-9]*,-\?[0-9]*,540,960"' "$out/pub-window.json" \
  || { echo "the window placement was not saved on quit"; exit 1; }

echo "== playthrough in the window: boot to the third level's end by the real mouse path"
xvfb-run -a -s "-screen 0 1024x1024x24" tests/Smoke/playthrough.sh "$published/Zarvo.Launcher" "$out/playthrough"

echo "windowed smoke test passed ($out)"
