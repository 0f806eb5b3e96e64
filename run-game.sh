#!/usr/bin/env bash
# Runs the game in a window. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
. scripts/require-dotnet.sh
# The window needs GL and the X libraries GLFW opens at run time.
scripts/ensure-packages.sh libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libxcursor1 libxext6 libxi6 \
  libxinerama1 libxrandr2 libxrender1
exec dotnet run -c Release --project src/Zarvo.Launcher -- "$@"
