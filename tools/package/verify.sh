#!/usr/bin/env bash
# Proves the player packages work as a player gets them: builds them (tools/package/package.sh), unpacks the
# linux-x64 one into a new folder and runs the game from there with no .NET SDK in reach (DOTNET_ROOT unset,
# the SDK's folder off the PATH and, where a private mount namespace can be had, hidden altogether), headless for
# 600 frames and once in a window under Xvfb with a screenshot; then checks what the Windows package holds
# (NearMiss.exe and raylib's native Windows library, both x86-64 PE files) and the licences in each archive.
#
#   tools/package/verify.sh                 # build the packages into a temporary folder, then check them
#   tools/package/verify.sh --dir DIR       # check the packages already built in DIR
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dir=""
[ "${1:-}" = "--dir" ] && dir="$2"
if [ -z "$dir" ]; then
  dir="$work/packages"
  start=$(date +%s)
  "$root/tools/package/package.sh" --rids "linux-x64 win-x64 osx-arm64" --out "$dir"
  echo "verify: packages built in $(( $(date +%s) - start )) s"
fi

checks=0
fail() { echo "verify: FAILED: $*" >&2; exit 1; }
good() { checks=$((checks + 1)); echo "verify: ok: $*"; }

# ---- the Linux package, unpacked where nothing else is
linux="$dir/NearMiss-$version-linux-x64.tar.gz"
[ -f "$linux" ] || fail "no $linux"
mkdir "$work/player"
tar -C "$work/player" -xzf "$linux"
game="$work/player/NearMiss-$version-linux-x64"
[ -x "$game/NearMiss" ] || fail "the archive has no executable NearMiss"
# A single-file build (package.sh --single-file) carries its libraries inside the executable.
libs="libraylib.so libcoreclr.so"
[ -f "$game/NearMiss.dll" ] || libs=""
for f in README.txt content/config.json nearmiss.desktop install-desktop-entry.sh licenses/raylib.txt licenses/Raylib-cs.txt \
         licenses/Jitter2-LICENSE.txt licenses/dotnet-LICENSE.txt $libs; do
  [ -f "$game/$f" ] || fail "the Linux package has no $f"
done
for s in 16 32 48 128 256; do
  png="$game/icons/hicolor/${s}x${s}/apps/nearmiss.png"
  [ -f "$png" ] || fail "no ${s}px icon"
  # A PNG's IHDR holds its width and height as big-endian words at bytes 16-23.
  dims=$(od -An -tx1 -j16 -N8 "$png" | tr -d ' \n')
  [ "$dims" = "$(printf '%08x%08x' "$s" "$s")" ] || fail "the ${s}px icon is not ${s}x${s} ($dims)"
done
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$game/nearmiss.desktop" || fail "desktop entry"; fi
good "the Linux package holds the game, its runtime, content, README, licences, desktop entry and icons (16-256 px)"

# ---- a clean path: a PATH without the SDK's folder, no DOTNET_ROOT, the SDK's folder hidden where possible
sdk=""
command -v dotnet >/dev/null 2>&1 && sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
mkdir "$work/bin" "$work/empty" "$work/prefs" "$work/home"
# Every program of the usual folders but dotnet, so the window's helpers (xvfb-run, xauth) are still found.
for d in /usr/local/bin /usr/bin /bin; do
  [ -d "$d" ] || continue
  for p in "$d"/*; do
    n=$(basename "$p")
    [ "$n" = dotnet ] || [ -e "$work/bin/$n" ] || ln -s "$p" "$work/bin/$n"
  done
done
clean_env=(env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH -u MSBuildSDKsPath -u MSBUILD_EXE_PATH
           PATH="$work/bin" HOME="$work/home" XDG_CONFIG_HOME="$work/home/.config")
hide=()
if [ -n "$sdk" ] && [ "$(id -u)" -eq 0 ] && unshare -m true 2>/dev/null; then
  hide=(unshare -m sh -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' sh "$work/empty" "$sdk")
  echo "verify: the SDK's folder $sdk is hidden (an empty folder mounted over it) for the game's runs"
fi
in_clean() { (cd "$game" && "${hide[@]}" "${clean_env[@]}" "$@"); }

in_clean sh -c 'if command -v dotnet >/dev/null 2>&1; then echo "dotnet still found: $(command -v dotnet)"; exit 1; fi' \
  || fail "dotnet is still on the clean path"
line=$(in_clean ./NearMiss --version) || fail "--version"
echo "verify: $line"
case "$line" in "NearMiss $version (build "*) ;; *) fail "--version printed '$line', not version $version" ;; esac
good "--version from the package, without the SDK"

in_clean ./NearMiss --headless --frames 600 --seed 3 --autopilot --prefs-dir "$work/prefs" --report "$work/headless.json" \
  > "$work/headless.log" 2>&1 || { cat "$work/headless.log" >&2; fail "the headless run"; }
frames=$(sed -n 's/.*"frames": *\([0-9]*\).*/\1/p' "$work/headless.json" | head -n 1)
[ "$frames" = 600 ] || fail "the headless run's report says $frames frames, not 600"
good "600 frames headless from the package, without the SDK (report: $(grep -o '"gameState": *"[A-Z_]*"' "$work/headless.json" | head -n 1))"

if command -v xvfb-run >/dev/null 2>&1; then
  shot="$work/window.png"
  (cd "$game" && "${hide[@]}" xvfb-run -a -s "-screen 0 1280x720x24" "${clean_env[@]}" \
      ./NearMiss --frames 240 --seed 3 --prefs-dir "$work/prefs" --screenshot "$shot") > "$work/window.log" 2>&1 \
    || { cat "$work/window.log" >&2; fail "the window run"; }
  [ -f "$shot" ] && [ "$(stat -c %s "$shot")" -gt 20000 ] || fail "the window run saved no real screenshot"
  dims=$(od -An -tx1 -j16 -N8 "$shot" | tr -d ' \n')
  [ "$dims" = "$(printf '%08x%08x' 1280 720)" ] || fail "the screenshot is not 1280x720 ($dims)"
  [ -n "${VERIFY_SCREENSHOT:-}" ] && cp "$shot" "$VERIFY_SCREENSHOT"
  good "240 frames in a window under Xvfb from the package, without the SDK; screenshot $(stat -c %s "$shot") bytes"
else
  echo "verify: skipped: the window run (no xvfb-run on this machine)"
fi

# ---- the Windows package: the game and raylib's native library for Windows
win="$dir/NearMiss-$version-win-x64.zip"
[ -f "$win" ] || fail "no $win"
python3 - "$win" "NearMiss-$version-win-x64" <<'PY' || fail "the Windows package"
import struct, sys, zipfile
z = zipfile.ZipFile(sys.argv[1]); top = sys.argv[2]
names = set(z.namelist())
single = f"{top}/NearMiss.dll" not in names  # a single-file build: raylib.dll is inside NearMiss.exe
libs = [] if single else ["raylib.dll", "Raylib-cs.dll", "coreclr.dll"]
for need in ["NearMiss.exe", "content/config.json", "README.txt", "licenses/raylib.txt", "licenses/Raylib-cs.txt",
             "licenses/Jitter2-LICENSE.txt", "licenses/dotnet-LICENSE.txt"] + libs:
    if f"{top}/{need}" not in names: sys.exit(f"verify: the Windows package has no {need}")
if single and b"raylib.dll" not in z.read(f"{top}/NearMiss.exe"):
    sys.exit("verify: the single-file NearMiss.exe does not bundle raylib.dll")
for exe in ["NearMiss.exe"] + libs[:1]:
    data = z.read(f"{top}/{exe}")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[:2] != b"MZ" or data[pe:pe + 4] != b"PE\0\0" or struct.unpack_from("<H", data, pe + 4)[0] != 0x8664:
        sys.exit(f"verify: {exe} in the Windows package is no x86-64 Windows file")
PY
good "the Windows package holds NearMiss.exe and raylib.dll, both x86-64 Windows files, with content, README and licences"

osx="$dir/NearMiss-$version-osx-arm64.tar.gz"
if [ -f "$osx" ]; then
  tar -tzf "$osx" > "$work/osx.list"
  grep -q "/libraylib.dylib$" "$work/osx.list" || fail "the macOS package has no libraylib.dylib"
  good "the macOS package holds libraylib.dylib (not run: no macOS here)"
fi

for f in "$dir"/NearMiss-"$version"-*; do echo "verify: $(basename "$f") $(du -h "$f" | cut -f1)"; done
echo "verify: all $checks package checks good"
