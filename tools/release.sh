#!/usr/bin/env bash
# Builds the releases a player installs, into dist/:
#   brickway-<version>-linux-x64.tar.gz  the game compiled ahead of time as one executable `brickway`, its three
#                                        native libraries, assets/, LICENSES/, a desktop entry and its 256 px icon;
#                                        runs from wherever it is unpacked, with no .NET on the machine
#   brickway-<version>-win-x64.zip       a self-contained single-file Brickway.exe (Windows cannot be compiled ahead
#                                        of time from Linux), with the same assets and licences
# The version is the app project's <Version>. Installs clang and lld first if they are missing (the native linker).
#
# Usage: tools/release.sh [--linux]      (--linux: only the Linux release, as CI's smoke test builds it)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

windows=1
case "${1:-}" in
  --linux) windows=0 ;;
  "") ;;
  *) echo "release: unknown option '$1' (use --linux or nothing)" >&2; exit 2 ;;
esac

missing=()
for pkg in clang lld; do
  if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed'; then
    missing+=("$pkg")
  fi
done
if ((${#missing[@]})); then
  echo "release: installing ${missing[*]}"
  sudo=()
  if [ "$(id -u)" -ne 0 ]; then sudo=(sudo); fi
  "${sudo[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null
fi

app=src/Brickway.App
version="$(dotnet msbuild "$app" -getProperty:Version -nologo)"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
  echo "release: the app project's version '$version' is not a version" >&2
  exit 1
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p dist
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"

# The version a package was restored at, from the project's central list.
package_version() {
  sed -nE "s|.*<PackageVersion Include=\"$1\" Version=\"([^\"]+)\".*|\1|p" Directory.Packages.props
}

# LICENSES/: the fonts', the libraries' and the runtime's, as each package ships them or, where a package gives only
# the licence's name, as written out in tools/release/licences. $2 names the platform's native SkiaSharp package.
licences() {
  local to="$1/LICENSES" skia_native="$2" runtime="$3"
  local skia sqlite_pcl e_sqlite runtime_version
  skia="$(package_version SkiaSharp)"
  mkdir -p "$to"
  cp assets/fonts/OFL.txt "$to/Quicksand-OFL.txt"
  cp assets/fonts/DejaVu-LICENSE.txt "$to/DejaVu-fonts.txt"
  cp tools/release/licences/*.txt "$to/"
  cp "$packages/skiasharp/$skia/LICENSE.txt" "$to/SkiaSharp.txt"
  cp "$packages/$skia_native/$skia/THIRD-PARTY-NOTICES.txt" "$to/SkiaSharp-native-third-party-notices.txt"
  sqlite_pcl="$(ls "$packages/sqlitepclraw.core" | sort -V | tail -1)"
  cp /usr/share/common-licenses/Apache-2.0 "$to/SQLitePCLRaw-$sqlite_pcl-Apache-2.0.txt"
  e_sqlite="$(ls "$packages/sqlite" | sort -V | tail -1)"
  cp "$packages/sqlite/$e_sqlite/LICENSE.txt" "$to/SQLite.txt"
  runtime_version="$(ls "$packages/$runtime" | sort -V | tail -1)"
  cp "$packages/$runtime/$runtime_version/LICENSE.TXT" "$to/dotnet-runtime.txt"
  cp "$packages/$runtime/$runtime_version/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-runtime-third-party-notices.txt"
  chmod 0644 "$to"/*
}

readme() {
  sed "s/@VERSION@/$version/" tools/release/README.txt > "$1/README.txt"
}

# --- Linux: compiled ahead of time -----------------------------------------------------------------------------
linux="brickway-$version-linux-x64"
echo "release: building $linux"
dotnet publish "$app" -c Release -r linux-x64 -p:PublishAot=true -o "$work/linux-build" -v q -nologo
stage="$work/$linux"
mkdir -p "$stage"
cp "$work/linux-build/Brickway" "$stage/brickway"
cp "$work/linux-build/"lib*.so "$stage/"
cp -r "$work/linux-build/assets" "$stage/assets"
licences "$stage" skiasharp.nativeassets.linux.nodependencies microsoft.netcore.app.runtime.nativeaot.linux-x64
readme "$stage"
cp tools/release/brickway.desktop tools/release/install-desktop-entry.sh "$stage/"
chmod 0755 "$stage/brickway" "$stage/install-desktop-entry.sh" "$stage/"lib*.so
"$stage/brickway" --write-icon "$stage/brickway.png"
tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "dist/$linux.tar.gz" "$linux"

size=$(stat -c %s "dist/$linux.tar.gz")
limit=$((40 * 1024 * 1024))
if [ "$size" -gt "$limit" ]; then
  echo "release: dist/$linux.tar.gz is $size bytes, over the 40 MB a download should be" >&2
  exit 1
fi
echo "release: dist/$linux.tar.gz ($((size / 1024)) KB)"

# --- Windows: self-contained, one file ---------------------------------------------------------------------------
if [ "$windows" -eq 1 ]; then
  win="brickway-$version-win-x64"
  echo "release: building $win"
  # Trimming only the framework's own libraries (the game's stay whole, it finds some of its types by reflection)
  # halves the file; the native libraries travel inside it and are unpacked at the first start.
  dotnet publish "$app" -c Release -r win-x64 --self-contained -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:EnableCompressionInSingleFile=true -p:PublishTrimmed=true -p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:DebugType=none -o "$work/win-build" -v q -nologo
  stage="$work/$win"
  mkdir -p "$stage"
  cp "$work/win-build/Brickway.exe" "$stage/"
  cp -r "$work/win-build/assets" "$stage/assets"
  licences "$stage" skiasharp.nativeassets.win32 microsoft.netcore.app.runtime.win-x64
  readme "$stage"
  cp "$work/$linux/brickway.png" "$stage/"
  rm -f "dist/$win.zip"
  python3 - "$work" "$win" "dist/$win.zip" <<'PY'
import os, sys, zipfile
root, name, out = sys.argv[1], sys.argv[2], sys.argv[3]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, _, files in sorted(os.walk(os.path.join(root, name))):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, root))
PY
  echo "release: dist/$win.zip ($(($(stat -c %s "dist/$win.zip") / 1024)) KB)"
fi
