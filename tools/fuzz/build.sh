#!/usr/bin/env bash
# Builds the fuzzing harnesses and instruments the game's assemblies for afl-fuzz.
#   tools/fuzz/build.sh [OUT]     (OUT defaults to /tmp/nearmiss-fuzz/bin)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="${1:-/tmp/nearmiss-fuzz/bin}"
cd "$here"
dotnet tool restore >/dev/null
dotnet build NearMiss.Fuzz -c Release -o "$out" -nologo -v quiet
# A fresh build copies the plain assemblies again, so each one is instrumented exactly once.
for assembly in NearMiss.Platform NearMiss.Game NearMiss.RankServer; do
  dotnet tool run sharpfuzz "$out/$assembly.dll"
done
echo "harnesses built and instrumented in $out"
