#!/usr/bin/env bash
# Runs every test project of the solution and ends with one "N passed, M failed" line.
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
dotnet test HexKnockout.slnx --nologo -v minimal "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
# Each test project reports its counts once: on one "Passed!/Failed! - Failed: M, Passed: N, ..."
# line at minimal verbosity, or as indented "Passed: N" / "Failed: M" lines under "Total tests:"
# at normal verbosity. Nothing else counts, so test output mentioning "Passed:" is not added in.
read -r passed failed < <(awk '
  /^ *(Passed|Failed)! +- Failed: +[0-9]+, Passed: +[0-9]+,/ { f += $4; p += $6; next }
  /^Total tests: +[0-9]+ *$/ { block = 1; next }
  block && /^ +Passed: +[0-9]+ *$/ { p += $2; next }
  block && /^ +Failed: +[0-9]+ *$/ { f += $2; next }
  block && /^ +(Skipped: +[0-9]+|Total time:.*) *$/ { next }
  { block = 0 }
  END { print p + 0, f + 0 }' "$log")
rm -f "$log"
echo "$passed passed, $failed failed"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
