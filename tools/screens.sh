#!/usr/bin/env bash
# Takes the reference screenshots of level 1 under Xvfb into docs/screens (or the folder given).
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
mkdir -p "$out"
dotnet build src/App -c Release -v quiet -nologo > /dev/null
app=src/App/bin/Release/net10.0/Railshot.App
data="$(mktemp -d)"
shot() { xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --data-dir "$data" --reset-progress "$@" > /dev/null 2>&1; }
shot --screenshot "$out/loading.png" --frames 60
shot --level 1 --screenshot "$out/start.png" --frames 60
shot --level 1 --autoplay --screenshot "$out/fight-burst.png" --frames 64
shot --level 1 --autoplay --screenshot "$out/fight-running.png" --frames 200
shot --level 1 --autoplay --screenshot "$out/final-round.png" --frames 1000
shot --level 1 --autoplay --screenshot "$out/chest.png" --frames 1150
shot --level 1 --autoplay --screenshot "$out/result.png" --frames 1300
shot --level 1 --autoplay --levels 2 --seed 1 --no-ads --screenshot "$out/new-weapon.png" --frames 1470
shot --level 1 --autoplay --gun 2 --screenshot "$out/axe-thrower.png" --frames 75
# The first-time hints and the result's star thresholds (a fresh store each, so the hints show).
shot --level 1 --autoplay --seed 1 --screenshot "$out/hostage-hint.png" --frames 235
shot --level 1 --autoplay --seed 1 --screenshot "$out/gallery.png" --frames 1000
shot --level 1 --autoplay --seed 1 --screenshot "$out/result-stars.png" --frames 1300
shot --level 10 --autoplay --screenshot "$out/level-10.png" --frames 100
shot --demo --screenshot "$out/demo.png" --frames 300
shot --level Game --screenshot "$out/menu.png" --frames 60
# The shop: its panel opened in the shared rig for one shot, then put back as it is kept.
shopfile=content/prefabs/rig/shop.json
trap 'sed -i "s/\"startOpen\": true/\"startOpen\": false/" "$shopfile"' EXIT
sed -i 's/"startOpen": false/"startOpen": true/' "$shopfile"
shot --level 1 --screenshot "$out/shop.png" --frames 60
rm -rf "$data"
ls -1 "$out"
