#!/usr/bin/env bash
# Fuzzes every target of bench/Doubledeck.Fuzz with AFL (Debian's afl++) over the game's assemblies
# instrumented by SharpFuzz, all targets side by side, for a bounded time each.
# First each target replays its seeds (bench/Doubledeck.Fuzz/corpus) and the crashes found before
# (bench/Doubledeck.Fuzz/regressions); then a crash the fuzzer finds is copied into regressions/TARGET
# (commit it with its fix) and fails the run. Prints executions per second, paths and crashes per target.
# Usage: bench/fuzz.sh [SECONDS-PER-TARGET] [TARGET...]   (default 60 s, every target)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-60}
shift || true
fuzz=bench/Doubledeck.Fuzz
targets=("$@")
if [ ${#targets[@]} -eq 0 ]; then
  targets=(prefs career record stack drawer discarder bomb window script cmdline)
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# AFL kills its targets, so they never remove their own folders: every folder they make goes in ours.
mkdir -p "$work/tmp"
export TMPDIR="$work/tmp"
dotnet tool restore >/dev/null
dotnet build "$fuzz" -c Release -o "$work/plain" --nologo -v q >/dev/null
cp -r "$work/plain" "$work/instrumented"
for assembly in Doubledeck.Engine.dll Doubledeck.Game.dll doubledeck.dll; do
  dotnet tool run sharpfuzz "$work/instrumented/$assembly" >/dev/null
done

status=0
for target in "${targets[@]}"; do
  inputs=("$fuzz/corpus/$target"/*)
  if [ -d "$fuzz/regressions/$target" ]; then
    inputs+=("$fuzz/regressions/$target"/*)
  fi
  printf '%-10s replay: ' "$target"
  dotnet "$work/plain/Doubledeck.Fuzz.dll" "$target" --replay "${inputs[@]}" || status=1
done

# The target is a dotnet program, not an instrumented binary; the machine may be shared, so no core is bound.
mkdir -p "$work/out"
export AFL_SKIP_BIN_CHECK=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1
for target in "${targets[@]}"; do
  afl-fuzz -V "$seconds" -i "$fuzz/corpus/$target" -o "$work/out/$target" -t 5000 -m none \
    -- dotnet "$work/instrumented/Doubledeck.Fuzz.dll" "$target" >"$work/$target.log" 2>&1 &
done

failed=0
for job in $(jobs -p); do
  wait "$job" || failed=1
done

printf '%-10s %8s %10s %8s %7s %6s\n' target seconds execs/s paths crashes hangs
for target in "${targets[@]}"; do
  stats="$work/out/$target/default/fuzzer_stats"
  if [ ! -f "$stats" ]; then
    echo "$target: afl-fuzz did not run:" >&2
    tail -5 "$work/$target.log" >&2
    status=1
    continue
  fi

  value() { sed -n "s/^$1 *: //p" "$stats"; }
  printf '%-10s %8s %10s %8s %7s %6s\n' "$target" "$(value run_time)" "$(value execs_per_sec)" "$(value corpus_count)" "$(value saved_crashes)" "$(value saved_hangs)"
  crashes=("$work/out/$target/default/crashes"/id:*)
  if [ -e "${crashes[0]}" ]; then
    mkdir -p "$fuzz/regressions/$target"
    for crash in "${crashes[@]}"; do
      kept="$fuzz/regressions/$target/$(sha1sum "$crash" | cut -c1-16)"
      cp "$crash" "$kept"
      echo "crash kept as $kept: $(base64 -w0 "$crash")" >&2
    done
    status=1
  fi
done

if [ "$failed" -ne 0 ]; then
  echo "an afl-fuzz run failed" >&2
  status=1
fi

exit "$status"
