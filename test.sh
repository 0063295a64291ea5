#!/usr/bin/env bash
# Runs every test project, then checks the formatting, and ends with one line
# "N passed, N failed, N skipped" (a formatting difference counts as one failure).
# Window tests need a display: without one, the run is wrapped in xvfb-run when it exists.
set -uo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && [ -z "${TEST_SH_UNDER_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export TEST_SH_UNDER_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi
log=$(mktemp)
# Exit code 8 means "no test ran" in a project that has none yet; that is not a failure.
dotnet test --solution Game.slnx "$@" -- --ignore-exit-code 8 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# The run ends with a summary block of "failed: F", "succeeded: S" and "skipped: K" lines.
num() { grep -E "^\s*$1: [0-9]+\s*$" "$log" | tail -n 1 | grep -oE '[0-9]+' || echo 0; }
passed=$(num succeeded)
failed=$(num failed)
skipped=$(num skipped)
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
# Formatting and code style count as one more check: the tree must be as dotnet format leaves it.
fmt=$(mktemp)
if ! dotnet format Game.slnx --verify-no-changes >"$fmt" 2>&1; then
  echo "dotnet format Game.slnx would change these (run it to fix them):"
  grep -E "error|warning" "$fmt" | head -n 20
  status=1
  failed=$((failed + 1))
fi
rm -f "$fmt"
echo "$passed passed, $failed failed, $skipped skipped"
exit "$status"
