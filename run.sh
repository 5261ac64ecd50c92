#!/usr/bin/env bash
# Runs the game in a window (or headless with --headless). Installs what it needs on a fresh Debian machine.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/ensure-deps.sh
ensure_deps
dotnet build src/Desktop -c Release -nologo -v q -clp:ErrorsOnly
exe=src/Desktop/bin/Release/net10.0/Desktop.dll
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ "$headless" = 1 ] || [ -n "${DISPLAY:-}" ]; then
  exec dotnet "$exe" "$@"
else
  exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$exe" "$@"
fi
