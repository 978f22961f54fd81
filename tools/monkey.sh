#!/usr/bin/env bash
# Plays the game by random input on many seeds at once, every core busy, each run checking every frame what must
# always hold. Prints one line per breach (its seed and frame, with its report kept in the run's folder) and a total.
#   tools/monkey.sh [SEEDS] [FRAMES] [FIRST_SEED]     defaults: 200 seeds of 20000 frames from seed 1
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

seeds=${1:-200}
frames=${2:-20000}
first=${3:-1}
out=$(mktemp -d "${TMPDIR:-/tmp}/brickway-monkey.XXXXXX")

if ! dotnet build src/Brickway.App -c Release -v quiet -nologo >"$out/build.txt" 2>&1; then
  cat "$out/build.txt"
  exit 2
fi
app=src/Brickway.App/bin/Release/net10.0/Brickway.dll

run_one() {
  local seed=$1
  if dotnet "$app" --headless --monkey --frames "$frames" --seed "$seed" --data-dir "$out/$seed" >"$out/$seed.out" 2>&1; then
    rm -rf "${out:?}/$seed" "$out/$seed.out"
  else
    echo "seed $seed: $(head -1 "$out/$seed.out")"
  fi
}
export -f run_one
export app frames out

seq "$first" $((first + seeds - 1)) | xargs -P "$(nproc)" -I{} bash -c 'run_one {}' | tee "$out/breaches.txt"
found=$(grep -c . "$out/breaches.txt" || true)
echo "monkey: $seeds seeds of $frames frames, $found with a breach (reports in $out)"
[ "$found" -eq 0 ]
