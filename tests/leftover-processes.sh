#!/usr/bin/env bash
# Lists, kills and fails on every process a test run started and left running: each one carries
# DOUBLEDECK_TEST_PROCESS set to the run's name (the DOUBLEDECK_TEST_RUN the tests were given).
# Usage: tests/leftover-processes.sh RUN-NAME
set -euo pipefail
run=${1:?usage: $0 RUN-NAME}
left=()
for environ in /proc/[0-9]*/environ; do
  pid=${environ#/proc/}
  pid=${pid%/environ}
  # Unreadable (another user's, or gone meanwhile) is not ours.
  if grep -qzxF "DOUBLEDECK_TEST_PROCESS=$run" "$environ" 2>/dev/null; then
    left+=("$pid")
  fi
done

if [ ${#left[@]} -eq 0 ]; then
  echo "no process of test run $run is left"
  exit 0
fi

echo "test run $run left ${#left[@]} processes running:" >&2
for pid in "${left[@]}"; do
  echo "  $pid $( { tr '\0' ' ' <"/proc/$pid/cmdline"; } 2>/dev/null)" >&2
done
kill -KILL "${left[@]}" 2>/dev/null || true
exit 1
