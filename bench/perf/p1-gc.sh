#!/usr/bin/env bash
# P1: the real game's allocation and collections over a run of S seconds (default 60).
#   p1-gc.sh PROJECT_DIR [SECONDS]
# 1. perfharness headless S: the game headless as `brastow --headless` runs it, bytes per frame and per scene
#    (main thread), Boot.Start's bytes, GC counts.
# 2. The real Release binary with the gchook startup hook, headless and in a window under a private Xvfb
#    (logo first, as a player starts it): collections, with the time and the bytes allocated before each.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
source "$here/lib.sh" "$1"
secs=${2:-60}
build_game Release; REL_BIN=$GAME_BIN
build_harness
build_small gchook
HOOK=$SCRATCH/gchook/bin/Release/net10.0/gchook.dll
data=$SCRATCH/p1-data; rm -rf "$data"; mkdir -p "$data"
echo "## perfharness headless $secs (load $(cut -d' ' -f1-3 /proc/loadavg))"
"$HARNESS" headless "$secs" "$data/harness" 2>/dev/null | grep -v '^20[0-9][0-9]-'
echo "## gchook, headless $secs s"
DOTNET_STARTUP_HOOKS=$HOOK "$REL_BIN" --headless --seconds "$secs" --data-dir "$data/h" 2>&1 >/dev/null | grep gchook
start_xvfb
trap stop_xvfb EXIT
echo "## gchook, window $secs s (1280x720)"
DOTNET_STARTUP_HOOKS=$HOOK "$REL_BIN" --seconds "$secs" --data-dir "$data/w" 2>&1 >/dev/null | grep gchook
echo "## gchook, window start to the first menu frame: cold cache (empty \$XDG_CACHE_HOME), then warm"
rm -rf "$SCRATCH/p1-cache"
for run in cold warm; do
  XDG_CACHE_HOME=$SCRATCH/p1-cache DOTNET_STARTUP_HOOKS=$HOOK "$REL_BIN" --scene MainMenu --seconds 0.001 --data-dir "$data/s-$run" 2>&1 >/dev/null | grep gchook | sed "s/^/$run: /"
done
