#!/usr/bin/env bash
# Builds the player packages: for each runtime a self-contained Release publish of the game (the .NET runtime
# inside, no SDK needed), its content, a short README for players and the licences of what it ships, packed as
# NearMiss-VERSION-RID.tar.gz (Linux, macOS) or NearMiss-VERSION-RID.zip (Windows). The Linux package also holds
# the icon in every desktop size (drawn by the game itself, --export-icon), a desktop entry and the script that
# installs both for the user.
#
#   tools/package/package.sh                         # linux-x64, win-x64 and osx-arm64 into artifacts/packages
#   tools/package/package.sh --rids "linux-x64 win-x64" --out /tmp/pkgs
#   tools/package/package.sh --single-file           # the game as one executable (native libraries inside)
#   tools/package/package.sh --trim                  # the runtime trimmed to what the game uses (see README)
#
# The game's own assemblies are compiled exactly as for any Release build (only files are left out afterwards),
# so the packaged game has the build id of a Release build of the same commit, which the rank service checks.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/package"

rids="linux-x64 win-x64 osx-arm64"
out="$root/artifacts/packages"
single_file=false
trim=false
while [ $# -gt 0 ]; do
  case "$1" in
    --rids) rids="$2"; shift 2 ;;
    --out) out="$2"; shift 2 ;;
    --single-file) single_file=true; shift ;;
    --trim) trim=true; shift ;;
    -h|--help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "package: unknown option $1 (see --help)" >&2; exit 2 ;;
  esac
done
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
packages=${NUGET_PACKAGES:-$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The file a package from the NuGet cache ships, found whatever case the cache's folder names have.
package_file() { # id version file
  local dir
  dir=$(find "$packages" -maxdepth 1 -iname "$1" | head -n 1)
  [ -n "$dir" ] && [ -f "$dir/$2/$3" ] || { echo "package: $1 $2 has no $3 in $packages" >&2; return 1; }
  printf '%s\n' "$dir/$2/$3"
}

for rid in $rids; do
  name="NearMiss-$version-$rid"
  stage="$work/$name"
  echo "package: $name"
  props=(-p:PublishReadyToRun=true)
  $single_file && props+=(-p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true)
  # Trimming reports what it cannot follow as warnings, which src/ turns into errors.
  # Kept to measure it, not to ship: the trimmed game stops at its first JSON read (reflection-based serialisation is
  # off in a trimmed build) and has another build id, as trimming rewrites the game's assemblies (README, Packages).
  $trim && props+=(-p:PublishTrimmed=true -p:TreatWarningsAsErrors=false -p:SuppressTrimAnalysisWarnings=true)
  dotnet publish "$root/src/NearMiss" -c Release -r "$rid" --self-contained -o "$stage" -nologo -v quiet "${props[@]}"
  # Doc comments are for developers; the symbol files stay, so a player's log has line numbers in a stack trace.
  find "$stage" -maxdepth 1 -name '*.xml' -delete

  cp "$root/src/NearMiss.Game/Content/config.json" "$stage/content/config.json"
  sed -e "s/@VERSION@/$version/" -e "s/@RID@/$rid/" "$here/player-readme.txt" > "$stage/README.txt"
  mkdir -p "$stage/licenses"
  cp "$here/licenses/"*.txt "$stage/licenses/"
  runtime=""
  [ -f "$stage/NearMiss.runtimeconfig.json" ] && runtime=$(sed -n 's/.*"version": "\(.*\)".*/\1/p' "$stage/NearMiss.runtimeconfig.json" | head -n 1)
  # A single-file build keeps its runtime configuration inside; the runtime it carries is the SDK's own.
  [ -n "$runtime" ] || runtime=$(dotnet --list-runtimes | sed -n 's/^Microsoft.NETCore.App \([^ ]*\) .*/\1/p' | tail -n 1)
  cp "$(package_file "microsoft.netcore.app.runtime.$rid" "$runtime" LICENSE.TXT)" "$stage/licenses/dotnet-LICENSE.txt"
  cp "$(package_file "microsoft.netcore.app.runtime.$rid" "$runtime" THIRD-PARTY-NOTICES.TXT)" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
  jitter=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' "$root/src/NearMiss.Platform/NearMiss.Platform.csproj")
  cp "$(package_file jitter2 "$jitter" LICENSE)" "$stage/licenses/Jitter2-LICENSE.txt"
  cp "$(package_file jitter2 "$jitter" THIRD-PARTY-NOTICES.txt)" "$stage/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"

  case "$rid" in
    linux-*)
      # The icon, drawn by the packaged game itself (no window needed), in the hicolor theme's layout.
      icons="$work/icons-$rid"
      if [ "$rid" = "linux-x64" ] && [ "$(uname -m)" = "x86_64" ]; then
        "$stage/NearMiss" --export-icon "$icons" >/dev/null
      else
        dotnet run --project "$root/src/NearMiss" -c Release -- --export-icon "$icons" >/dev/null
      fi
      for s in 16 32 48 128 256; do
        mkdir -p "$stage/icons/hicolor/${s}x${s}/apps"
        cp "$icons/nearmiss-$s.png" "$stage/icons/hicolor/${s}x${s}/apps/nearmiss.png"
      done
      cp "$here/nearmiss.desktop" "$stage/nearmiss.desktop"
      install -m 755 "$here/install-desktop-entry.sh" "$stage/install-desktop-entry.sh"
      ;;
  esac

  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case "$rid" in
    win-*) (cd "$work" && zip -q -r -X "$out/$name.zip" "$name") ; archive="$out/$name.zip" ;;
    *) tar -C "$work" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name" ; archive="$out/$name.tar.gz" ;;
  esac
  printf 'package: %s  %s (unpacked %s)\n' "$archive" "$(du -h "$archive" | cut -f1)" "$(du -sh "$stage" | cut -f1)"
done
