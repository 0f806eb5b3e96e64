#!/usr/bin/env bash
# Builds the game for players: self-contained, precompiled (ReadyToRun) folders for Linux and Windows, which run
# without a .NET install. Usage: scripts/publish.sh [output folder] [runtime ...]  (default: artifacts/publish,
# linux-x64 and win-x64). Each runtime lands in <output>/<runtime>/ with the program, its content and native libraries;
# its debug symbols go beside it in <output>/<runtime>-symbols.tar.gz, and no documentation files are shipped.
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
  rm -rf "${out:?}/$rid" "$out/$rid-symbols.tar.gz"
  # Locked: the lock files list both runtimes, so a publish takes exactly the packages the tests ran with.
  dotnet publish src/Zarvo.Launcher -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:RestoreLockedMode=true -p:PublishDocumentationFiles=false -o "$out/$rid" -nologo -v quiet
  # A crash's stack can still be read against the symbols, which players never need.
  symbols=()
  while IFS= read -r -d '' f; do symbols+=("${f#"$out/$rid/"}"); done < <(find "$out/$rid" -name '*.pdb' -print0)
  if [ "${#symbols[@]}" -gt 0 ]; then
    tar -czf "$out/$rid-symbols.tar.gz" -C "$out/$rid" "${symbols[@]}"
    (cd "$out/$rid" && rm -f "${symbols[@]}")
  fi
  leftover="$(find "$out/$rid" -maxdepth 1 \( -name '*.pdb' -o -name '*.xml' \) -print -quit)"
  test -z "$leftover" || { echo "debug or documentation files left in $out/$rid: $leftover"; exit 1; }
  case "$rid" in
    win-*) program="$out/$rid/Zarvo.Launcher.exe" ;;
    *) program="$out/$rid/Zarvo.Launcher" ;;
  esac
  test -f "$program" || { echo "no program in $out/$rid"; exit 1; }
  test -f "$out/$rid/Content/manifest.json" || { echo "no content in $out/$rid"; exit 1; }
  echo "   $(du -sh "$out/$rid" | cut -f1) in $out/$rid, symbols in $out/$rid-symbols.tar.gz"
done
