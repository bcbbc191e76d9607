#!/usr/bin/env python3
"""Pairs the window bench of two builds run by run (A B A B ..., after one unmeasured run of each): the engine's
frames alone (BRASTOW_BENCH_ENGINE_ONLY=1), each run's median and 99th percentile from its raw frame times, then
the per-pair ratios B/A and their median. Needs a display ($DISPLAY).

  p6-pair-frames.py -n RUNS --a BENCH_A --b BENCH_B [--label-a A] [--label-b B] -- BENCH OPTIONS...

e.g. p6-pair-frames.py -n 5 --a before/brastow-window-bench --b after/brastow-window-bench -- --width 1280 --height 720 --quality High
"""
import argparse
import os
import statistics
import subprocess
import tempfile
from percentile import pct

ap = argparse.ArgumentParser()
ap.add_argument("-n", type=int, default=5)
ap.add_argument("--a", required=True)
ap.add_argument("--b", required=True)
ap.add_argument("--label-a", default="before")
ap.add_argument("--label-b", default="after")
ap.add_argument("bench", nargs=argparse.REMAINDER)
args = ap.parse_args()
bench = [a for a in args.bench if a != "--"]


def run(binary):
    with tempfile.NamedTemporaryFile("r", suffix=".csv") as raw:
        env = dict(os.environ, BRASTOW_BENCH_ENGINE_ONLY="1", BRASTOW_BENCH_RAW=raw.name)
        out = subprocess.run([binary] + bench, env=env, stdin=subprocess.DEVNULL, capture_output=True, text=True)
        if out.returncode != 0:
            raise SystemExit(f"{binary} exited {out.returncode}:\n{out.stderr[-2000:]}")
        frames = [float(line.split(",")[0]) for line in open(raw.name) if line.strip()]
    alloc = next((l for l in out.stdout.splitlines() if l.startswith("Allocated per engine frame")), "")
    return pct(frames, 0.5), pct(frames, 0.99), alloc


run(args.a)
run(args.b)
rows = []
print(f"| Pair | {args.label_a} median / p99 | {args.label_b} median / p99 | ratio median / p99 | load |")
print("|---|---:|---:|---:|---:|")
for i in range(args.n):
    a = run(args.a) if i % 2 == 0 else None
    b = run(args.b)
    if a is None:
        a = run(args.a)
    load = open("/proc/loadavg").read().split()[0]
    rows.append((a, b))
    print(f"| {i + 1} | {a[0]:.2f} / {a[1]:.2f} ms | {b[0]:.2f} / {b[1]:.2f} ms | {b[0] / a[0]:.3f}x / {b[1] / a[1]:.3f}x | {load} |", flush=True)
print(f"median of the pairs' ratios: median {statistics.median(b[0] / a[0] for a, b in rows):.3f}x, "
      f"p99 {statistics.median(b[1] / a[1] for a, b in rows):.3f}x")
print(f"{args.label_a}: {rows[-1][0][2]}")
print(f"{args.label_b}: {rows[-1][1][2]}")
