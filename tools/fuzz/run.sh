#!/usr/bin/env bash
# Runs one harness under afl-fuzz, seeded from tools/fuzz/corpus/TARGET.
#   tools/fuzz/run.sh TARGET [SECONDS] [OUT]
# SECONDS: stop after that long (none: until Ctrl-C). OUT: afl's output folder (default /tmp/nearmiss-fuzz/afl/TARGET).
# The harnesses must have been built first (tools/fuzz/build.sh), into BIN (default /tmp/nearmiss-fuzz/bin).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
target="${1:?usage: run.sh TARGET [SECONDS] [OUT]}"
seconds="${2:-}"
out="${3:-/tmp/nearmiss-fuzz/afl/$target}"
bin="${BIN:-/tmp/nearmiss-fuzz/bin}"
[ -d "$here/corpus/$target" ] || { echo "no corpus for $target in $here/corpus" >&2; exit 2; }
[ -x "$bin/NearMiss.Fuzz" ] || { echo "no harness in $bin: run tools/fuzz/build.sh first" >&2; exit 2; }
mkdir -p "$(dirname "$out")"
# The harness is a .NET program, not a binary afl compiled: SharpFuzz speaks afl's fork-server protocol itself.
export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000
[ -n "$seconds" ] && set -- -V "$seconds" || set --
# The words each reader looks for (dict/), so mutations reach past its first checks.
case "$target" in
  config) set -- "$@" -x "$here/dict/json.dict" -x "$here/dict/config.dict" ;;
  prefs|settings) set -- "$@" -x "$here/dict/json.dict" ;;
  script) set -- "$@" -x "$here/dict/script.dict" ;;
  rank-fields) set -- "$@" -x "$here/dict/rank.dict" ;;
esac
exec afl-fuzz "$@" -i "$here/corpus/$target" -o "$out" -t 5000 -m none -- "$bin/NearMiss.Fuzz" "$target"
