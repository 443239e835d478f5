#!/usr/bin/env bash
# Runs every harness for a short while (SMOKE_SECONDS, 20 by default) and fails when one of them finds a crash or
# a hang. Without afl-fuzz on the machine it says so and exits 0 (skipped).
#   tools/fuzz/smoke.sh
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
seconds="${SMOKE_SECONDS:-20}"
if ! command -v afl-fuzz >/dev/null; then
  echo "fuzz smoke: skipped (afl-fuzz is not installed: apt-get install afl++)"
  exit 0
fi
work="$(mktemp -d /tmp/nearmiss-fuzz-smoke.XXXXXX)"
# afl-fuzz kills its targets, so the file harnesses' scratch folders in /dev/shm outlive them: remove those whose
# process is gone (the last run's few bytes may stay until the next run's harness sweeps them).
sweep() {
  rm -rf "$work"
  sleep 1
  for d in /dev/shm/nearmiss-fuzz-*; do [ -d "$d" ] && [ ! -d "/proc/${d##*-}" ] && rm -rf "$d"; done
  return 0
}
trap sweep EXIT
export BIN="$work/bin"
# Short runs side by side on a shared machine: no instance waits for a core of its own.
export AFL_NO_AFFINITY=1
"$here/build.sh" "$BIN" >"$work/build.log" 2>&1 || { cat "$work/build.log"; echo "fuzz smoke: the harnesses do not build"; exit 1; }
targets=$(cd "$here/corpus" && ls)
for t in $targets; do
  AFL_NO_UI=1 "$here/run.sh" "$t" "$seconds" "$work/afl/$t" >"$work/$t.log" 2>&1 &
done
wait
failed=0
for t in $targets; do
  stats="$work/afl/$t/default/fuzzer_stats"
  if [ ! -f "$stats" ]; then echo "$t: afl-fuzz did not start"; tail -n 5 "$work/$t.log"; failed=1; continue; fi
  get() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
  echo "$t: $(get execs_done) execs, $(get corpus_count) paths, $(get saved_crashes) crashes, $(get saved_hangs) hangs"
  if [ "$(get saved_crashes)" != 0 ] || [ "$(get saved_hangs)" != 0 ]; then
    failed=1
    mkdir -p "$here/../../out/fuzz-smoke/$t" && cp -r "$work/afl/$t/default/crashes" "$work/afl/$t/default/hangs" "$here/../../out/fuzz-smoke/$t/" 2>/dev/null
    echo "  the inputs are kept in out/fuzz-smoke/$t"
  fi
done
[ $failed = 0 ] && echo "fuzz smoke: passed" || echo "fuzz smoke: FAILED"
exit $failed
