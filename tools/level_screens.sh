#!/usr/bin/env bash
# Takes each level's start screen and a moment of its fight under Xvfb, and lays them out on two contact
# sheets in docs/screens (or the folder given): levels-start.png and levels-fight.png. Needs ImageMagick.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-docs/screens}"
mkdir -p "$out/levels"
dotnet build src/App -c Release -v quiet -nologo > /dev/null
app=src/App/bin/Release/net10.0/Railshot.App
# Each shot from fresh progress; a display server that fails to start is tried again.
shot() {
  local data tries=0
  while :; do
    data="$(mktemp -d)"
    if xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --data-dir "$data" "$@" > /dev/null 2>&1; then rm -rf "$data"; return; fi
    rm -rf "$data"
    tries=$((tries + 1)); [ "$tries" -lt 3 ] || { echo "level_screens: the shot $* failed three times" >&2; return 1; }
    sleep 1
  done
}
for n in 1 2 3 4 5 6 7 8 9 10; do
  shot --level "$n" --screenshot "$out/levels/$n-start.png" --frames 60
  # A little after the first runners set off: the stage's hazards and the fight in view.
  shot --level "$n" --autoplay --screenshot "$out/levels/$n-fight.png" --frames 95
done
for kind in start fight; do
  montage $(for n in 1 2 3 4 5 6 7 8 9 10; do echo "$out/levels/$n-$kind.png"; done) \
    -tile 5x2 -geometry 270x480+4+4 -background '#202020' "$out/levels-$kind.png"
done
ls -1 "$out/levels-start.png" "$out/levels-fight.png"
