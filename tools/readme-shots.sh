#!/bin/sh
# Makes the README's pictures from the real window, so they show the game as it is: the lobby, the start of a race,
# a staircase being built and the podium, in docs/images/. An unattended session plays from a save with 60 start
# bricks (so the player's staircase comes soon) and the game quits once it has all four. Needs a display, or xvfb-run.
set -e
cd "$(dirname "$0")/.."
out="$PWD/docs/images"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
printf '%s' '{"GameData":"{\"Money\":0,\"Level\":1,\"Diff\":0,\"Sound\":0,\"StartBlock\":60,\"Name\":\"Player\",\"Vibrate\":0,\"HighPerformance\":1,\"Races\":3}"}' > "$data/prefs.json"
dotnet build src/Brickway.App -c Release -v q -nologo
set -- dotnet src/Brickway.App/bin/Release/net10.0/Brickway.dll --autoplay --seed 1 --size 540x960 --data-dir "$data" --shots "$out"
if [ -n "$DISPLAY" ]; then
  timeout 600 "$@"
else
  timeout 600 xvfb-run -a -s "-screen 0 1280x1024x24" "$@"
fi
ls -l "$out"
