#!/bin/sh
# Every benchmark beside its bare baseline, in one run, and the table of ratios against the targets.
# The launcher is published as players get it (self-contained, one ReadyToRun image, as scripts/publish.sh makes it)
# for the start-up and memory measures; a display is needed for the windowed frame and start-up, so without one the
# run goes under xvfb-run. Extra arguments go to the runner
# (--quick for fewer rounds, --only windowed|menu|result-screen|headless|physics|panels|startup|memory|boot|analytics|analytics-queue|storage).
# Each row shows the machine's one-minute load average when its measure ended. The script exits with 1 when a row
# misses its target; --report-only prints the same table and exits 0 (for a machine too busy to judge by).
# Not part of the test command: a busy machine fails a ratio without anything being wrong.
set -e
started=$(date +%s)
cd "$(dirname "$0")/.."
. scripts/require-dotnet.sh
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)
dotnet publish src/Zarvo.Launcher -c Release -r "$rid" --self-contained true -p:RestoreLockedMode=true -o "$out/launcher" >"$out/publish.log" || { cat "$out/publish.log"; exit 1; }
dotnet build bench/Zarvo.Benchmarks -c Release >"$out/build.log" || { cat "$out/build.log"; exit 1; }
set -- dotnet bench/Zarvo.Benchmarks/bin/Release/net10.0/Zarvo.Benchmarks.dll --ratios --launcher "$out/launcher/Zarvo.Launcher.dll" "$@"
rc=0
if [ -z "$DISPLAY" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1024x1024x24" "$@" || rc=$?
else
  "$@" || rc=$?
fi
echo "run-ratios.sh: $(( $(date +%s) - started )) s in all (publish and build included), exit $rc"
exit $rc
