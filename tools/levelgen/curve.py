#!/usr/bin/env python3
"""Measures the difficulty curve with the built-in player and writes the tables of docs/levels/README.md.

    dotnet build -c Release
    python3 tools/levelgen/curve.py [--seeds 6] [--jobs 4] [--out docs/levels/README.md]

Plays levels 1-48 headless with --power human:80, human:120 and human:160 over seeds 1..N, and with
--power perfect once; then levels from deep in the loop (where the looped levels have stopped getting harder)
with human:80. Prints the figures and whether each target holds, and writes the tables between the markers of
the README (the rest of the file is kept).
"""
import argparse
import json
import os
import re
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from difficulty import SETTINGS, strip_comments  # noqa: E402

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DLL = os.path.join(ROOT, "src", "Tacksmith.Desktop", "bin", "Release", "net10.0", "Tacksmith.Desktop.dll")
README = os.path.join(ROOT, "docs", "levels", "README.md")
LINE = re.compile(r"^level\s+(\d+)\s+(\S+)\s+hits\s+(\d+)\s+sturdiness\s+(-?[\d.]+)\s+coins\s+(\d+)")
NOISES = (80, 120, 160)
LEVELS = 48
THIRDS = ((1, 12), (13, 24), (25, 36), (37, 48))
# Far into the loop, past every pass at which the looped levels still get harder.
DEEP_FROM, DEEP_COUNT = 301, 30
BEGIN, END = "<!-- curve:begin -->", "<!-- curve:end -->"


def play(power, seed, count, first_level=1):
    """{level: (template, hits, sturdiness, coins)} of one headless run."""
    with tempfile.TemporaryDirectory(prefix="tacksmith-curve-") as data:
        if first_level > 1:
            with open(os.path.join(data, "prefs.json"), "w", encoding="utf-8") as f:
                json.dump({"level": {"type": "int", "value": first_level - 1}}, f)
        cmd = ["dotnet", DLL, "--headless", "--autoplay", str(count), "--power", power, "--seed", str(seed), "--data-dir", data]
        out = subprocess.run(cmd, capture_output=True, text=True, check=True).stdout
    rows = {}
    for line in out.splitlines():
        m = LINE.match(line)
        if m:
            rows[int(m[1])] = (m[2], int(m[3]), float(m[4]), int(m[5]))
    if len(rows) != count:
        raise SystemExit(f"{power} seed {seed}: {len(rows)} levels reported, not {count}")
    return rows


def mean(xs):
    xs = list(xs)
    return sum(xs) / len(xs)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seeds", type=int, default=6)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--out", default=README)
    args = ap.parse_args()
    if not os.path.exists(DLL):
        raise SystemExit(f"{DLL} is missing: run dotnet build -c Release first")
    seeds = range(1, args.seeds + 1)
    jobs = {(n, s): (f"human:{n}", s, LEVELS) for n in NOISES for s in seeds}
    jobs[("perfect", 1)] = ("perfect", 1, LEVELS)
    for s in seeds:
        jobs[("deep", s)] = ("human:80", s, DEEP_COUNT, DEEP_FROM)
    with ThreadPoolExecutor(args.jobs) as pool:
        futures = {k: pool.submit(play, *v) for k, v in jobs.items()}
        runs = {k: f.result() for k, f in futures.items()}

    # Mean sturdiness per level over the seeds, for each noise.
    per_level = {n: {lv: mean(runs[(n, s)][lv][2] for s in seeds) for lv in range(1, LEVELS + 1)} for n in NOISES}
    by_third = {n: [mean(per_level[n][lv] for lv in range(a, b + 1)) for a, b in THIRDS] for n in NOISES}
    perfect = runs[("perfect", 1)]
    deep = mean(r[2] for s in seeds for r in runs[("deep", s)].values())
    templates = {lv: perfect[lv][0] for lv in perfect}
    with open(SETTINGS, encoding="utf-8") as f:
        most = json.loads(strip_comments(f.read()))["balanceSettings"]["maxCoinsPerLevel"]
    # The printed sturdiness has three decimals, so the pay is checked to within that.
    pays = all(abs(r[3] - r[2] * most) <= 0.5 + most * 0.0005 for run in runs.values() for r in run.values())

    checks = [
        ("human:120, levels 25-36 at least 0.10 below levels 1-12", by_third[120][0] - by_third[120][2] >= 0.10,
         f"{by_third[120][0]:.3f} - {by_third[120][2]:.3f} = {by_third[120][0] - by_third[120][2]:.3f}"),
        ("human:120, levels 37-48 no easier than 25-36", by_third[120][3] <= by_third[120][2],
         f"{by_third[120][3]:.3f} <= {by_third[120][2]:.3f}"),
        ("perfect, 0.95 or more on every one of 48 levels", min(r[2] for r in perfect.values()) >= 0.95,
         f"lowest {min(r[2] for r in perfect.values()):.3f}"),
        (f"human:80 deep in the loop (levels {DEEP_FROM}-{DEEP_FROM + DEEP_COUNT - 1}) still at 0.9 or more", deep >= 0.9,
         f"{deep:.3f}"),
        (f"every won level paid round(sturdiness x {most})", pays, f"{sum(len(r) for r in runs.values())} levels"),
    ]

    lines = [BEGIN, "", f"Measured by `tools/levelgen/curve.py` with the built-in player, {args.seeds} seeds per noise "
             "(mean sturdiness).", "", "| Levels | human:80 | human:120 | human:160 |", "|---|---|---|---|"]
    for i, (a, b) in enumerate(THIRDS):
        lines.append(f"| {a}-{b} | " + " | ".join(f"{by_third[n][i]:.3f}" for n in NOISES) + " |")
    lines.append(f"| {DEEP_FROM}-{DEEP_FROM + DEEP_COUNT - 1} | {deep:.3f} | | |")
    lines += ["", "| Target | Holds | Figure |", "|---|---|---|"]
    lines += [f"| {what} | {'yes' if ok else 'NO'} | {fig} |" for what, ok, fig in checks]
    lines += ["", "| Level | Piece | Strikes | perfect | human:80 | human:120 | human:160 |", "|---|---|---|---|---|---|---|"]
    for lv in range(1, LEVELS + 1):
        lines.append(f"| {lv} | {templates[lv]} | {perfect[lv][1]} | {perfect[lv][2]:.3f} | "
                     + " | ".join(f"{per_level[n][lv]:.3f}" for n in NOISES) + " |")
    lines += ["", END]
    block = "\n".join(lines)

    text = open(args.out, encoding="utf-8").read() if os.path.exists(args.out) else "# The levels\n\n"
    if BEGIN in text and END in text:
        text = text[:text.index(BEGIN)] + block + text[text.index(END) + len(END):]
    else:
        text = text.rstrip("\n") + "\n\n" + block + "\n"
    with open(args.out, "w", encoding="utf-8") as f:
        f.write(text)
    for what, ok, fig in checks:
        print(f"{'ok  ' if ok else 'FAIL'} {what}: {fig}")
    return 0 if all(ok for _, ok, _ in checks) else 1


if __name__ == "__main__":
    sys.exit(main())
