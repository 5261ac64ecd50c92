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
# Tests use temporary folders. They run with a data home of their own, so the user's data folder is out of reach, and
# any test that falls back to the default data folder is caught: that folder must come out empty.
real_xdg="${XDG_DATA_HOME:-}"
export XDG_DATA_HOME=$(mktemp -d)
data="$XDG_DATA_HOME/lua-game-client"
# One test project at a time: window tests of different projects would share the display and cover each other.
run dotnet test Client.sln -c Release --no-build -nologo -v q -m:1 --blame-hang-timeout 20m 2>&1 | tee "$log" || status=$?
wrote=""
[ -d "$data" ] && wrote=$(find "$data" -mindepth 1 | head -5)
rm -rf "$XDG_DATA_HOME"
if [ -n "$real_xdg" ]; then export XDG_DATA_HOME="$real_xdg"; else unset XDG_DATA_HOME; fi
# One closing line over all suites.
awk '/^(Passed|Failed)!/ { for (i = 1; i <= NF; i++) { if ($i == "Passed:") p += $(i+1); if ($i == "Failed:") f += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { gsub(",", "", p); printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log"
if [ -n "$wrote" ]; then
  echo "FAILED: tests wrote into the default data folder (the user's, outside ./test.sh):"
  echo "$wrote"
  status=1
fi
exit $status
