#!/usr/bin/env bash
# The balance table: for each level, RACES seeded races with each pilot of the player's runner (the bots' own mind,
# the newcomer model), and per level the player's win rate, the winner's median time and the races nobody finished.
#   tools/balance.sh [RACES] [FIRST_LEVEL] [LAST_LEVEL] [SEED]     defaults: 60 races of levels 1 to 15 from seed 0
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."

races=${1:-60}
first=${2:-1}
last=${3:-15}
seed=${4:-0}
out=$(mktemp -d "${TMPDIR:-/tmp}/brickway-balance.XXXXXX")
if ! dotnet build src/Brickway.App -c Release -v quiet -nologo >"$out/build.txt" 2>&1; then
  cat "$out/build.txt"
  exit 2
fi
app=src/Brickway.App/bin/Release/net10.0/Brickway.dll

printf '%-6s %-9s %8s %10s %10s %10s\n' level pilot wins win_pct median_s unfinished
for pilot in bot newcomer; do
  for level in $(seq "$first" "$last"); do
    dotnet "$app" --headless --simulate "$races" --level "$level" --pilot "$pilot" --seed "$seed" --data-dir "$out/data" >"$out/$pilot-$level.txt"
    # Rows: race seed winner time_s ...; the winner's median time over the finished races.
    median=$(awk '$1 ~ /^[0-9]+$/ && $3 != "-" { print $4 }' "$out/$pilot-$level.txt" | sort -n |
      awk '{ t[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print t[(NR + 1) / 2]; else print (t[NR / 2] + t[NR / 2 + 1]) / 2 }')
    awk -v level="$level" -v pilot="$pilot" -v median="$median" '
      $1 ~ /^[0-9]+$/ { n++; if ($3 == "1") w++; if ($3 == "-") u++ }
      END { printf "%-6s %-9s %8d %9.1f%% %10.2f %10d\n", level, pilot, w, 100 * w / n, median, u }' "$out/$pilot-$level.txt"
  done
done | tee "$out/table.txt"

# Over level ranges, the figures the tuning aims at.
awk '
  { lv = $1 + 0; p = $2; w[p, lv] = $3 }
  END {
    split("1-1 1-3 1-15 13-15", ranges, " ")
    for (i = 1; i <= 4; i++) {
      split(ranges[i], r, "-")
      for (pi = 1; pi <= 2; pi++) {
        p = pi == 1 ? "bot" : "newcomer"; s = 0; k = 0
        for (l = r[1]; l <= r[2]; l++) if ((p, l) in w) { s += w[p, l]; k++ }
        if (k) printf "# levels %-6s %-9s wins %.1f%%\n", ranges[i], p, 100 * s / (k * '"$races"')
      }
    }
  }' "$out/table.txt"
echo "# the races of each level and pilot are in $out"
