#!/usr/bin/env bash
# Builds the game for players: self-contained, precompiled (ReadyToRun) folders for Linux and Windows, which run
# without a .NET install. Usage: scripts/publish.sh [output folder] [runtime ...]  (default: artifacts/publish,
# linux-x64 and win-x64). Each runtime lands in <output>/<runtime>/ with the program, its content and native libraries.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/require-dotnet.sh
out="${1:-artifacts/publish}"
shift || true
runtimes=("$@")
if [ "${#runtimes[@]}" -eq 0 ]; then
  runtimes=(linux-x64 win-x64)
fi

for rid in "${runtimes[@]}"; do
  echo "== publishing $rid to $out/$rid"
  rm -rf "${out:?}/$rid"
  # Locked: the lock files list both runtimes, so a publish takes exactly the packages the tests ran with.
  dotnet publish src/Zarvo.Launcher -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:RestoreLockedMode=true -o "$out/$rid" -nologo -v quiet
  case "$rid" in
    win-*) program="$out/$rid/Zarvo.Launcher.exe" ;;
    *) program="$out/$rid/Zarvo.Launcher" ;;
  esac
  test -f "$program" || { echo "no program in $out/$rid"; exit 1; }
  test -f "$out/$rid/Content/manifest.json" || { echo "no content in $out/$rid"; exit 1; }
  echo "   $(du -sh "$out/$rid" | cut -f1) in $out/$rid"
done
