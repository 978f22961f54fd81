#!/usr/bin/env bash
# The release's smoke test, as CI runs it: builds the Linux release (tools/release.sh --linux), unpacks it into a
# new folder and runs the executable there with nothing of .NET in reach (an empty PATH, a clean environment):
# --help, --version, an unattended headless session of 3000 frames, a batch of 5 simulated races, and one window
# start under a virtual screen with a screenshot, which must be a 540x960 PNG. Ends with one line in the form the
# test runner prints ("Passed!  - Failed: F, Passed: P, ...") so that CI counts it with the tests.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

if ! tools/release.sh --linux; then
  echo "Failed!  - Failed:     1, Passed:     0, Skipped:     0, Total:     1 - release smoke (the release did not build)"
  exit 1
fi

version="$(dotnet msbuild src/Brickway.App -getProperty:Version -nologo)"
work="$(mktemp -d)"
xvfb=""
cleanup() {
  if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null; wait "$xvfb" 2>/dev/null; fi
  rm -rf "$work"
}
trap cleanup EXIT
mkdir -p "$work/unpacked" "$work/no-tools" "$work/home"
tar -C "$work/unpacked" -xzf "dist/brickway-$version-linux-x64.tar.gz"
game="$work/unpacked/brickway-$version-linux-x64/brickway"

passed=0 failed=0
check() {
  local name="$1"; shift
  if "$@"; then
    passed=$((passed + 1)); echo "  smoke ok:     $name"
  else
    failed=$((failed + 1)); echo "  smoke FAILED: $name"
  fi
}

# The game with no PATH to find dotnet on, no DOTNET_ variables, and its own home.
bare() { env -i PATH="$work/no-tools" HOME="$work/home" ${DISPLAY_FOR_GAME:+DISPLAY=$DISPLAY_FOR_GAME} "$game" "$@"; }

help_ok() { bare --help > "$work/help.txt" && head -1 "$work/help.txt" | grep -q '^Usage: brickway'; }
version_ok() { bare --version | grep -qE "^brickway $version( \(build [0-9a-f]{12}\))?$"; }
autoplay_ok() {
  bare --headless --autoplay --frames 3000 --data-dir "$work/autoplay" > "$work/autoplay.txt" 2>&1 &&
    grep -q '^race 1: ' "$work/autoplay.txt" && grep -q 'stopped cleanly' "$work/autoplay/brickway.log" &&
    head -1 "$work/autoplay/brickway.log" | grep -q "Brickway $version"
}
simulate_ok() {
  bare --headless --simulate 5 --data-dir "$work/simulate" > "$work/simulate.txt" 2>&1 &&
    [ "$(grep -cE '^[1-5] ' "$work/simulate.txt")" -eq 5 ] && grep -qE '^total +- +[0-5]/5 ' "$work/simulate.txt"
}
window_ok() {
  local display=":$((100 + RANDOM % 800))"
  Xvfb "$display" -screen 0 800x1100x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
  xvfb=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done
  DISPLAY_FOR_GAME="$display" bare --frames 60 --screenshot "$work/shot.png" --data-dir "$work/window" > "$work/window.txt" 2>&1 &&
    python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(24); sys.exit(0 if d[:8]==b"\x89PNG\r\n\x1a\n" and struct.unpack(">II",d[16:24])==(540,960) else 1)' "$work/shot.png"
}

check "--help" help_ok
check "--version" version_ok
check "--headless --autoplay --frames 3000" autoplay_ok
check "--headless --simulate 5" simulate_ok
if command -v Xvfb > /dev/null; then
  check "a window start, --frames 60 --screenshot" window_ok
else
  echo "  smoke skipped: a window start (no Xvfb here)"
fi

if [ "$failed" -gt 0 ]; then
  for f in help autoplay simulate window; do [ -f "$work/$f.txt" ] && { echo "--- $f"; tail -20 "$work/$f.txt"; }; done
fi
echo "$([ "$failed" -eq 0 ] && echo Passed || echo Failed)!  - Failed: $failed, Passed: $passed, Skipped: 0, Total: $((passed + failed)) - release smoke"
[ "$failed" -eq 0 ]
