#!/usr/bin/env bash
# Opens the game window N times in a row under Xvfb (default 50) and counts the launches that died
# of a signal (a segfault in window creation shows as 139). Usage: tools/window_launches.sh [N] [app]
# A busy machine shows the fault best: run it beside a build or the test suite.
set -uo pipefail
cd "$(dirname "$0")/.."
runs="${1:-50}"
app="${2:-src/App/bin/Release/net10.0/Railshot.App}"
[ -x "$app" ] || dotnet build src/App -c Release -v quiet -nologo > /dev/null
data="$(mktemp -d)"
log="$(mktemp)"
segv=0 other=0 xvfb=0
for i in $(seq 1 "$runs"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --data-dir "$data" --level 1 --frames 3 > "$log" 2>&1
  rc=$?
  if [ "$rc" -eq 139 ] || grep -q "Segmentation fault\|SIGSEGV" "$log"; then segv=$((segv + 1));
  elif [ "$rc" -eq 5 ] && grep -q "^xvfb-run: error" "$log"; then xvfb=$((xvfb + 1));
  elif [ "$rc" -ne 0 ]; then other=$((other + 1)); echo "launch $i: exit $rc: $(tail -n 1 "$log")"; fi
done
rm -rf "$data" "$log"
echo "window launches: $runs, segfaults: $segv, other failures: $other, xvfb-run's own errors: $xvfb"
[ "$segv" -eq 0 ] && [ "$other" -eq 0 ]
