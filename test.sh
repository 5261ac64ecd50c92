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
log=$(mktemp)
status=0
# Tests use temporary folders: the user's own data folder must come out untouched.
data="${XDG_DATA_HOME:-$HOME/.local/share}/lua-game-client"
marker=$(mktemp)
run dotnet test Client.sln -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?
wrote=""
[ -d "$data" ] && wrote=$(find "$data" -newer "$marker" | head -5)
rm -f "$marker"
# One closing line over all suites.
awk '/^(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { if ($i == "Passed:") p += $(i+1); if ($i == "Failed:") f += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { gsub(",", "", p); printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
if [ -n "$wrote" ]; then
  echo "FAILED: the tests wrote into the user's data folder $data:"
  echo "$wrote"
  status=1
fi
exit $status
