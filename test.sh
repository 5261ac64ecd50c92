#!/usr/bin/env bash
# Builds everything and runs every test suite; window tests run under Xvfb.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/ensure-deps.sh
ensure_deps
dotnet build Client.sln -c Release -nologo -v q -clp:ErrorsOnly
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
run dotnet test Client.sln -c Release --no-build -nologo -v q -- RunConfiguration.TestSessionTimeout=3000000
