#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all: the unit tests, then the game in a
# real window under Xvfb with a scripted tap, whose screenshot must show a drawn scene.
set -euo pipefail
cd "$(dirname "$0")"

# Xvfb, Mesa's software GL, the X libraries GLFW opens at run time, and python3 for the PNG check.
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
  libxinerama1 libxrandr2 libxrender1 libxxf86vm1 python3)
if command -v dpkg-query >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  missing=()
  for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  if [ "${#missing[@]}" -gt 0 ]; then
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq
    $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
fi

dotnet test Zarvo.slnx -c Release

echo "== windowed smoke test (Xvfb)"
out="$(mktemp -d)"
# No sound card on CI machines: the game must run without one.
xvfb-run -a -s "-screen 0 1024x1024x24" \
  dotnet run -c Release --project src/Zarvo.Game -- \
    --input tests/Smoke/tap.input --screenshot "$out/smoke.png" --screenshot-frame 90 --frames 300 \
    --log "$out/smoke.log" --prefs "$out/preferences.json"
test -s "$out/smoke.log" || { echo "no log file written"; exit 1; }
python3 tests/Smoke/check_screenshot.py "$out/smoke.png" 540 960
echo "windowed smoke test passed ($out)"
