#!/usr/bin/env bash
# Builds the simulator's native worker: the release build of the game, compiled ahead of time, for `--simulate`
# batches that start without the JIT's warm-up. It goes into src/Brickway.App/bin/Release/net10.0/native, next to
# the release build it was made with, and is used only by that very build: the list of hashes it leaves there no
# longer matches once the game is built again, and the races then run in the game itself, as without it.
# Before it is put in place, a batch of races is run both ways and must print the same table.
#
# Usage: tools/native-simulator.sh        (installs clang and lld first if they are missing: the native linker)
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
export DOTNET_NOLOGO=1 DOTNET_CLI_TELEMETRY_OPTOUT=1

missing=()
for pkg in clang lld; do
  if ! dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q 'install ok installed'; then
    missing+=("$pkg")
  fi
done
if ((${#missing[@]})); then
  echo "native-simulator: installing ${missing[*]}"
  sudo=()
  if [ "$(id -u)" -ne 0 ]; then sudo=(sudo); fi
  "${sudo[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null
fi

release=src/Brickway.App/bin/Release/net10.0
native="$release/native"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

dotnet build src/Brickway.App -c Release -v q
dotnet publish src/Brickway.App -c Release -r linux-x64 -p:PublishAot=true -o "$work/native" -v q

# The same list NativeWorker.Stamp makes: "hash  path" for the game's assemblies and every asset, in byte order.
(cd "$release" && { ls Brickway*.dll; find assets -type f; } | LC_ALL=C sort | while IFS= read -r f; do sha256sum "$f"; done) \
  > "$work/native/built-from.txt"

rm -rf "$native"
"$release/Brickway" --headless --simulate 20 --jobs 2 --data-dir "$work/data" > "$work/managed.txt"
mv "$work/native" "$native"
"$release/Brickway" --headless --simulate 20 --jobs 2 --data-dir "$work/data" > "$work/native.txt"
if ! grep -q "the races run in the native worker" "$work/data/brickway.log"; then
  rm -rf "$native"
  echo "native-simulator: the game did not take up the native worker; see $work/data/brickway.log" >&2
  trap - EXIT
  exit 1
fi
if ! cmp -s "$work/managed.txt" "$work/native.txt"; then
  rm -rf "$native"
  echo "native-simulator: the native worker's races differ from the game's; it was not installed:" >&2
  diff "$work/managed.txt" "$work/native.txt" >&2 || true
  exit 1
fi
echo "native-simulator: installed in $native (20 races, the same table either way)"
