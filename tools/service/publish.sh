#!/usr/bin/env bash
# Builds the rank service as an install: a self-contained Release publish (the .NET and ASP.NET Core runtimes
# inside, no SDK on the server) with the game configuration runs are checked with, the systemd unit, the install,
# upgrade and backup scripts, packed as nearmiss-rank-VERSION-RID.tar.gz.
#
#   tools/service/publish.sh                       # linux-x64 into artifacts/service
#   tools/service/publish.sh --rid linux-arm64 --out /tmp/svc
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/service"
rid=linux-x64
out="$root/artifacts/service"
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rid="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
packages=${NUGET_PACKAGES:-$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')}
name="nearmiss-rank-$version-$rid"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
stage="$work/$name"

dotnet publish "$root/src/NearMiss.RankServer" -c Release -r "$rid" --self-contained -o "$stage" -nologo -v quiet
find "$stage" -maxdepth 1 -name '*.xml' -delete
[ -f "$stage/content/config.json" ] || cp "$root/src/NearMiss.Game/Content/config.json" "$stage/content/config.json"
install -m 644 "$here/nearmiss-rank.service" "$stage/nearmiss-rank.service"
install -m 755 "$here/install.sh" "$here/backup.sh" "$here/run-as-unit.sh" "$stage/"
sed "s/@VERSION@/$version/" "$here/operator-readme.txt" > "$stage/README.txt"
mkdir -p "$stage/licenses"
runtime=$(sed -n 's/.*"version": "\(.*\)".*/\1/p' "$stage/NearMiss.RankServer.runtimeconfig.json" | head -n 1)
for pack in microsoft.netcore.app.runtime microsoft.aspnetcore.app.runtime; do
  d=$(find "$packages" -maxdepth 1 -iname "$pack.$rid" | head -n 1)
  short=${pack#microsoft.}; short=${short%.app.runtime}
  # The packs name their licence file LICENSE.TXT or LICENSE.txt.
  cp "$(find "$d/$runtime" -maxdepth 1 -iname LICENSE.TXT | head -n 1)" "$stage/licenses/$short-LICENSE.txt"
  cp "$(find "$d/$runtime" -maxdepth 1 -iname THIRD-PARTY-NOTICES.TXT | head -n 1)" "$stage/licenses/$short-THIRD-PARTY-NOTICES.txt"
done
jitter=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' "$root/src/NearMiss.Platform/NearMiss.Platform.csproj")
cp "$(find "$packages" -maxdepth 1 -iname jitter2)/$jitter/LICENSE" "$stage/licenses/Jitter2-LICENSE.txt"
tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
printf 'publish: %s  %s (unpacked %s)\n' "$out/$name.tar.gz" "$(du -h "$out/$name.tar.gz" | cut -f1)" "$(du -sh "$stage" | cut -f1)"
