# Sourced (from the repository's root) by every script that runs dotnet: without the SDK that global.json pins,
# dotnet's own answer is "dotnet: not found" or a page of text, so say in one line what is missing and stop.
# POSIX sh, for bench/run-ratios.sh.
if ! command -v dotnet >/dev/null 2>&1; then
  echo "${0#./}: dotnet not found: install the .NET 10 SDK (https://dotnet.microsoft.com/download) and put dotnet on the PATH" >&2
  exit 1
fi
if ! dotnet --version >/dev/null 2>&1; then
  installed="$({ dotnet --list-sdks 2>/dev/null || true; } | cut -d' ' -f1 | tr '\n' ' ' | sed 's/ $//')"
  echo "${0#./}: the .NET SDK that global.json asks for ($(sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' global.json) or a later patch) is not installed (installed: ${installed:-none})" >&2
  exit 1
fi
