#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all.
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v xvfb-run >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && $SUDO DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1 libglx-mesa0 libegl1 >/dev/null
fi
dotnet test Zarvo.slnx -c Release
