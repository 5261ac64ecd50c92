#!/usr/bin/env bash
# Runs the game in a window (or headless with --headless). Installs what it needs on a fresh Debian machine.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/ensure-deps.sh
ensure_deps
# Build quietly: the output is shown only when the build fails.
buildlog=$(mktemp)
if ! dotnet build src/Desktop -c Release -nologo -v q -clp:ErrorsOnly -clp:NoSummary >"$buildlog" 2>&1; then
  cat "$buildlog" >&2
  rm -f "$buildlog"
  exit 1
fi
rm -f "$buildlog"
exe=src/Desktop/bin/Release/net10.0/Desktop.dll
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ "$headless" = 1 ] || [ -n "${DISPLAY:-}" ]; then
  exec dotnet "$exe" "$@"
else
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" "$@"
fi
