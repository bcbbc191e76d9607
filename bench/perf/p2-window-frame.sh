#!/usr/bin/env bash
# P2: window frame time, engine vs the bare Raylib-cs loop of bench/Brastow.WindowBench, under a private Xvfb.
#   p2-window-frame.sh PROJECT_DIR [RUNS] [WxH ...]
# Builds the window bench (Release), which prints the 99th percentile and writes every measured frame time
# to $BRASTOW_BENCH_RAW, runs it RUNS times (default 3) at each size (default 1280x720) and prints each run's
# table plus p99 and the median over the runs.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
source "$here/lib.sh" "$1"
runs=${2:-3}
shift $(( $# >= 2 ? 2 : 1 ))
sizes=("${@:-1280x720}")
[ ${#sizes[@]} -eq 0 ] && sizes=(1280x720)

copy_project
dotnet build -c Release "$PROJ/bench/Brastow.WindowBench" -nologo -v q >"$SCRATCH/p2-build.log" 2>&1 || { tail -20 "$SCRATCH/p2-build.log"; exit 1; }
BIN=$PROJ/bench/Brastow.WindowBench/bin/Release/net10.0/brastow-window-bench

start_xvfb
trap stop_xvfb EXIT
echo "# display $DISPLAY; $(nproc) cores"
for size in "${sizes[@]}"; do
  w=${size%x*}; h=${size#*x}
  for r in $(seq 1 "$runs"); do
    raw=$SCRATCH/p2-$size-run$r.csv
    echo "## $size run $r (load $(cut -d' ' -f1-3 /proc/loadavg))"
    rc=0
    BRASTOW_BENCH_RAW=$raw "$BIN" --width "$w" --height "$h" >"$SCRATCH/p2-$size-run$r.txt" 2>"$SCRATCH/p2-$size-run$r.log" || rc=$?
    cat "$SCRATCH/p2-$size-run$r.txt"
    echo "exit code $rc"
    grep -m1 -iE 'renderer' "$SCRATCH/p2-$size-run$r.log" || true
  done
  python3 "$here/p2-summary.py" "$SCRATCH"/p2-"$size"-run*.csv
done
