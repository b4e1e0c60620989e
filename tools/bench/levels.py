#!/usr/bin/env python3
"""Frame-time benchmark of the shipped levels in the real window.

Plays each level's whole autoplay (drags, Perform and the show) under a virtual screen with
--report-timing, once per stage, and prints the median and 95th percentile frame time, draw calls and
vertices per frame (and the frames with each screen on top, such as the end panel, apart), and the CPU time per frame of the whole run (game, rasteriser threads and virtual
screen together), which stays comparable on a busy machine where the wall clock does not. The stage a level is played on follows the saved main progression, so each stage
gets a data folder that has already played that many levels.

    python3 tools/bench/levels.py                       # every level, every stage, 540x960
    python3 tools/bench/levels.py --size 1920x1080 --stages 1 --levels Level_Party_03
    python3 tools/bench/levels.py --extra=--no-aa        # pass options through to the game

Needs Xvfb (xvfb-run) and a Release build (built first unless --no-build).
"""
import argparse
import resource
import json
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DLL = os.path.join(ROOT, "src", "Desktop", "bin", "Release", "net10.0", "poseparty.dll")
STAGES = ["Studio", "Beach", "Neon"]
BUDGET_MEDIAN = 16.7
BUDGET_P95 = 20.0

TIMING = re.compile(r"(?P<frames>\d+) frames, \d+ measured.*?frame ms median (?P<median>[\d.]+).*?p95 (?P<p95>[\d.]+); renderer CPU ms median (?P<cpu>[\d.]+)")
PER_FRAME = re.compile(r"per frame: draw calls (?P<draws>\d+), vertices (?P<verts>\d+), triangles (?P<tris>\d+)")
FIRST = re.compile(r"first frame presented (?P<ms>\d+) ms")
READY = re.compile(r"first tap-to-start frame presented (?P<ms>\d+) ms")
BY_SCREEN = re.compile(r"frame ms by top screen: (?P<list>.*)")
SCREEN = re.compile(r"(?P<name>[^;]+?) (?P<frames>\d+) frames median (?P<median>[\d.]+) p95 (?P<p95>[\d.]+)")


def levels():
    with open(os.path.join(ROOT, "assets", "Scenes", "BuildList.json")) as f:
        return [s for s in json.load(f)["scenes"] if s.startswith("Level_")]


def game(args, size, display_size):
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 %sx24" % display_size, "dotnet", DLL] + args + ["--size", size]
    return subprocess.run(cmd, capture_output=True, text=True, cwd=ROOT, timeout=600)


def seeded_folders(base, stages, size, display_size):
    """One data folder per stage: the n-th has played n levels, so the next level is shown on stage n."""
    folders = []
    for n in range(stages):
        d = os.path.join(base, "seed%d" % n)
        os.makedirs(d)
        if n > 0:
            r = subprocess.run(["dotnet", DLL, "--headless", "--autoplay", str(n), "--data-dir", d],
                               capture_output=True, text=True, cwd=ROOT, timeout=600)
            if r.returncode != 0:
                sys.exit("seeding stage %d failed:\n%s" % (n, r.stderr))
        folders.append(d)
    return folders


def run_level(level, seed, base, size, display_size, extra):
    data = tempfile.mkdtemp(dir=base)
    shutil.rmtree(data)
    shutil.copytree(seed, data)
    before = resource.getrusage(resource.RUSAGE_CHILDREN)
    r = game(["--data-dir", data, "--start-level", level, "--autoplay", "1", "--report-timing"] + extra,
             size, display_size)
    after = resource.getrusage(resource.RUSAGE_CHILDREN)
    cpu_s = (after.ru_utime - before.ru_utime) + (after.ru_stime - before.ru_stime)
    out = r.stdout
    t = TIMING.search(out)
    p = PER_FRAME.search(out)
    if r.returncode != 0 or t is None:
        return None, (r.stdout + r.stderr)[-2000:]
    res = {k: float(v) for k, v in t.groupdict().items()}
    if p:
        res.update({k: int(v) for k, v in p.groupdict().items()})
    f = FIRST.search(out)
    res["first"] = int(f.group("ms")) if f else -1
    # The frames of each screen on top (the end panel over the dancing scene, the reveal...), apart.
    res["screens"] = {}
    by = BY_SCREEN.search(out)
    if by:
        for part in by.group("list").split(";"):
            m = SCREEN.search(part.strip())
            if m:
                res["screens"][m.group("name")] = dict(frames=int(m.group("frames")), median=float(m.group("median")),
                                                       p95=float(m.group("p95")))
    ready = READY.search(out)
    res["ready"] = int(ready.group("ms")) if ready else -1
    # CPU of the game, its rasteriser threads and the virtual screen, over the whole run: unlike the wall clock it
    # hardly changes when other processes compete for the machine.
    res["cpu_per_frame"] = cpu_s * 1000.0 / max(1, res["frames"])
    return res, None


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--size", default="540x960", help="window size WxH (default 540x960)")
    ap.add_argument("--stages", type=int, default=3, help="how many stages to play each level on (1-3)")
    ap.add_argument("--levels", nargs="*", help="levels to play (default: every level of the build list)")
    ap.add_argument("--extra", action="append", default=[], help="an extra option for the game (repeatable)")
    ap.add_argument("--no-build", action="store_true", help="do not build the Release configuration first")
    ap.add_argument("--json", help="also write the figures to this file")
    a = ap.parse_args()
    if not a.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "src/Desktop", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)
    w, h = a.size.split("x")
    display_size = "%dx%d" % (max(int(w), 640), max(int(h), 480))
    base = tempfile.mkdtemp(prefix="poseparty-bench-")
    rows = []
    failed = False
    try:
        seeds = seeded_folders(base, max(1, min(3, a.stages)), a.size, display_size)
        print("%-16s %-7s %9s %9s %9s %8s %9s %10s %8s %8s" % ("level", "stage", "median", "p95", "cpu/frame", "draws",
                                                                  "vertices", "triangles", "first", "ready"))
        for level in a.levels or levels():
            for n, seed in enumerate(seeds):
                res, err = run_level(level, seed, base, a.size, display_size, a.extra)
                if res is None:
                    print("%-16s %-7s FAILED\n%s" % (level, STAGES[n], err))
                    failed = True
                    continue
                over = res["median"] > BUDGET_MEDIAN or res["p95"] > BUDGET_P95
                print("%-16s %-7s %7.2fms %7.2fms %7.1fms %8d %9d %10d %6dms %6dms%s" % (
                    level, STAGES[n], res["median"], res["p95"], res["cpu_per_frame"], res.get("draws", -1), res.get("verts", -1),
                    res.get("tris", -1), res["first"], res["ready"], "  over budget" if over else ""), flush=True)
                for name, sc in res["screens"].items():
                    if name != "none":
                        print("%-16s   with %s on top: %d frames, median %.2fms, p95 %.2fms%s" % (
                            "", name, sc["frames"], sc["median"], sc["p95"],
                            "  over budget" if sc["median"] > BUDGET_MEDIAN or sc["p95"] > BUDGET_P95 else ""))
                rows.append(dict(level=level, stage=STAGES[n], size=a.size, **res))
    finally:
        shutil.rmtree(base, ignore_errors=True)
    if rows:
        med = [r["median"] for r in rows]
        p95 = [r["p95"] for r in rows]
        print("all runs: median of medians %.2f ms (worst %.2f), worst p95 %.2f ms" % (
            statistics.median(med), max(med), max(p95)))
    if a.json:
        with open(a.json, "w") as f:
            json.dump(rows, f, indent=1)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
