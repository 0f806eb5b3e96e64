#!/usr/bin/env bash
# The reliability suite, with its figures: kills during saves (separate processes), generated damaged records,
# "$type" canaries, the game on a full disk (a small tmpfs; needs root), whole boots against the failing services
# emulator, an analytics outage across a restart, a sentinel API key through a whole session, every service
# redirected elsewhere, headless boots against a healthy emulator, and simulated play headless.
# Usage: scripts/reliability.sh [--short]   (the full form takes a few minutes; --short is CI's, well under one)
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/require-dotnet.sh
kills=1000
form=()
if [ "${1:-}" = "--short" ]; then
  kills=20
  form=(--short)
fi

dotnet build tests/Zarvo.UserRecordTool -c Release -nologo -v quiet
dotnet build tests/Zarvo.Reliability -c Release -nologo -v quiet
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

echo "== kills during saves ($kills)"
# A failing row must not end the script: every row is printed, and the exit code comes at the end.
kills_status=0
kill_line="$(dotnet run -c Release --no-build --project tests/Zarvo.UserRecordTool -- kill-test "$kills" "$work" | tail -1)" \
  || kills_status=$?
echo "   $kill_line"
suite=0
dotnet run -c Release --no-build --project tests/Zarvo.Reliability -- "${form[@]}" | tee "$work/suite.txt" || suite=$?
# The kill figures join the table: "kills N (...), acknowledged saves A, corrupt stores C, lost acknowledged saves L".
corrupt="$(sed -n 's/.*corrupt stores \([0-9]*\).*/\1/p' <<<"$kill_line")"
lost="$(sed -n 's/.*lost acknowledged saves \([0-9]*\).*/\1/p' <<<"$kill_line")"
kill_ok=fail
if [ "$kills_status" -eq 0 ] && [ "$corrupt" = 0 ] && [ "$lost" = 0 ]; then kill_ok=ok; fi
echo "| Kills during saves | $kill_line | 0 corrupt, 0 lost acknowledged | $kill_ok |"
if [ "$kill_ok" != ok ] || [ "$suite" -ne 0 ]; then
  echo "reliability.sh: FAILED (kills $kill_ok, suite exit $suite)"
  exit 1
fi
