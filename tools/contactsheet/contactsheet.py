#!/usr/bin/env python3
"""One picture of every stage and every panel, to judge a change to the look at a glance.

Plays short scripted runs of the Release build under a virtual screen with --screenshot and lays the shots out
on one sheet: each stage's tap-to-start screen, then each stage's in-game screen, then the panels (pause,
wardrobe, level complete, level failed, level map). Each stage is shown by giving the game a copy of the assets whose
main scene list holds that stage alone; the runway stage comes with a runway level. Every full-size shot is
kept beside the sheet.

    python3 tools/contactsheet/contactsheet.py                        # writes contactsheet/sheet.png
    python3 tools/contactsheet/contactsheet.py --out /tmp/look --size 540x960 --no-build
    python3 tools/contactsheet/contactsheet.py --poses --out /tmp/poses   # every target pose: writes poses.png

Needs Xvfb (xvfb-run) and the .NET SDK; nothing beyond Python's standard library.
"""
import argparse
import concurrent.futures
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile

import glyphs
import pngio

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
DLL = os.path.join(ROOT, "src", "Desktop", "bin", "Release", "net10.0", "poseparty.dll")

POSE_LEVEL = "Level_Party_03"  # three figures and a foot ring: the busiest pose screen
RUNWAY_LEVEL = "Level_Runway_01"
# (stage scene, label); the runway stage is the runway core's own.
STAGES = [("Env_Studio", "Studio"), ("Env_Beach", "Beach"), ("Env_Neon", "Neon"), ("Env_Sunset", "Sunset"),
          ("Env_Garden", "Garden"), ("Env_Catwalk", "Catwalk")]

# Frames are 1/60 s steps, the same on any machine. Taps are at 540x960 window pixels, mapped into the 9:16 area.
TAP_TO_START_FRAME = 60
START_TAP = (270, 600)
IN_GAME_FRAME = 200
# (label, script events, frame of the shot, autoplay); every panel is shot on the first stage.
PANELS = [
    ("Pause", [(70, "key Escape")], 110, False),
    ("Wardrobe", [(70, "tap 100 155")], 160, False),
    ("Wardrobe stages", [(70, "tap 100 155"), (150, "tap 394 513")], 200, False),
    ("Level complete", [], 700, True),
    ("Level failed", [(70, "tap 270 600"), (150, "tap 270 845")], 500, False),
    ("Level map", [(70, "tap 445 155")], 130, False),
]


def script_text(events, size):
    """Taps are given at 540x960; the buttons sit in the window's centred 9:16 area, so they map into it."""
    w, h = size
    scale = min(w / 540.0, h / 960.0)
    left, top = (w - 540 * scale) / 2, (h - 960 * scale) / 2
    lines = []
    for frame, event in events:
        words = event.split()
        if words[0] == "tap":
            x, y = round(left + int(words[1]) * scale), round(top + int(words[2]) * scale)
            lines += ["%d press %d %d" % (frame, x, y), "%d release %d %d" % (frame + 1, x, y)]
        else:
            lines.append("%d %s" % (frame, event))
    return "\n".join(lines) + "\n"


def stage_assets(base, stage):
    """A copy of the assets whose main scene list holds this stage alone."""
    folder = os.path.join(base, "assets-" + stage)
    shutil.copytree(os.path.join(ROOT, "assets"), folder)
    path = os.path.join(folder, "Resources", "SceneManagementData", "MainScenesData.json")
    with open(path, encoding="utf-8") as f:
        data = json.load(f)
    data["environmentScenes"] = [{"sceneName": stage}]
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f)
    return folder


def run(base, name, assets, level, events, frames, autoplay, shots, size, display):
    """Runs the game once; returns {frame: png path} for the frames in shots (the last is frames)."""
    w, h = (int(v) for v in size.split("x"))
    data = os.path.join(base, "data-" + name)
    out = os.path.join(base, name + ".png")
    cmd = ["xvfb-run", "-a", "-s", "-screen 0 %sx24" % display, "dotnet", DLL, "--data-dir", data,
           "--assets-dir", assets, "--start-level", level, "--frames", str(frames), "--size", size,
           "--screenshot", out, "--mute"]
    if autoplay:
        cmd += ["--autoplay", "1"]
    if events:
        script = os.path.join(base, name + ".script")
        with open(script, "w") as f:
            f.write(script_text(events, (w, h)))
        cmd += ["--script", script]
    extra = [f for f in shots if f != frames]
    if extra:
        cmd += ["--screenshot-frames", ",".join(str(f) for f in extra)]
    r = subprocess.run(cmd, capture_output=True, text=True, cwd=ROOT, timeout=600)
    paths = {f: (out if f == frames else out[:-4] + "-%d.png" % f) for f in shots}
    missing = [p for p in paths.values() if not os.path.exists(p)]
    if r.returncode != 0 or missing:
        raise RuntimeError("%s: the run failed (exit %d)\n%s" % (name, r.returncode, (r.stdout + r.stderr)[-1500:]))
    return paths


def sheet(rows, path, title, picture=lambda image: image.halved()):
    """rows: [(row label, [(tile label, png path)])]; thumbnails (at half size unless picture says) under their labels."""
    tiles = [[(label, picture(pngio.read(p))) for label, p in items] for _, items in rows]
    tw = max(t.width for row in tiles for _, t in row)
    th = max(t.height for row in tiles for _, t in row)
    gap, label_h, head_h, scale = 16, 30, 44, 3
    columns = max(len(row) for row in tiles)
    width = gap + columns * (tw + gap)
    height = head_h + sum(head_h + label_h + th + gap for _ in rows)
    img = pngio.Image(width, height, (24, 20, 34))
    glyphs.draw(img, gap, 12, title, scale, (255, 255, 255))
    y = head_h
    for (row_label, _), row in zip(rows, tiles):
        glyphs.draw(img, gap, y + 14, row_label, scale, (255, 214, 92))
        y += head_h
        for i, (label, thumb) in enumerate(row):
            x = gap + i * (tw + gap)
            glyphs.draw(img, x, y + 4, label, 2, (220, 214, 235))
            img.paste(thumb, x, y + label_h)
        y += label_h + th + gap
    pngio.write(path, img)


POSES_PER_ROW = 6
POSE_BAND = (0.36, 0.70)  # the share of the window's height where the player and the figures stand, shown full size


def pose_levels():
    """{pose number: the first level whose figures hold it}, and the pose files no level uses."""
    levels = {}
    scenes = os.path.join(ROOT, "assets", "Scenes")
    for name in sorted(os.listdir(scenes)):
        if name.startswith("Level_") and name.endswith(".scene.json"):
            with open(os.path.join(scenes, name), encoding="utf-8") as f:
                found = re.search(r"Figures/Figure_Pose_(\d+)", f.read())
            if found:
                levels.setdefault(int(found.group(1)), name[:-len(".scene.json")])
    files = os.listdir(os.path.join(ROOT, "assets", "Resources", "Animation", "Poses"))
    poses = sorted(int(m.group(1)) for m in (re.match(r"Pose_(\d+)\.json$", f) for f in files) if m)
    return levels, [n for n in poses if n not in levels]


def pose_sheet(a, base, display):
    """Every target pose as the player first sees it: the tap-to-start screen of the level whose figures hold it."""
    levels, unused = pose_levels()
    assets = os.path.join(ROOT, "assets")
    with concurrent.futures.ThreadPoolExecutor(max_workers=a.jobs) as pool:
        jobs = {n: pool.submit(run, base, "pose-%02d" % n, assets, level, [], TAP_TO_START_FRAME, False,
                               [TAP_TO_START_FRAME], a.size, display) for n, level in levels.items()}
        shots = {n: f.result()[TAP_TO_START_FRAME] for n, f in jobs.items()}
    tiles = []
    for n in sorted(shots):
        kept = os.path.join(a.out, "pose-%02d.png" % n)
        shutil.copyfile(shots[n], kept)
        tiles.append(("%02d %s" % (n, levels[n][6:]), kept))
    rows = [("Poses %d to %d" % (i + 1, min(i + POSES_PER_ROW, len(tiles))), tiles[i:i + POSES_PER_ROW])
            for i in range(0, len(tiles), POSES_PER_ROW)]
    path = os.path.join(a.out, "poses.png")
    def band(image):
        top, bottom = (round(image.height * v) for v in POSE_BAND)
        return image.cropped(0, top, image.width, bottom - top)
    sheet(rows, path, "PoseParty target poses %s" % a.size, band)
    for n in unused:
        print("Pose_%02d: no level uses it" % n)
    print(path)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--out", default=os.path.join(ROOT, "contactsheet"), help="folder of the sheet and its shots")
    ap.add_argument("--size", default="540x960", help="window size WxH (default 540x960)")
    ap.add_argument("--jobs", type=int, default=4, help="runs at once (default 4)")
    ap.add_argument("--stages-only", action="store_true", help="shoot the stages and leave out the panels")
    ap.add_argument("--no-build", action="store_true", help="do not build the Release configuration first")
    ap.add_argument("--poses", action="store_true", help="shoot every target pose instead (poses.png)")
    a = ap.parse_args()
    panels = [] if a.stages_only else PANELS
    if not a.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "src/Desktop", "-v", "q", "-nologo"], cwd=ROOT, check=True,
                       stdout=subprocess.DEVNULL)
    w, h = (int(v) for v in a.size.split("x"))
    display = "%dx%d" % (max(w, 640), max(h, 480))
    base = tempfile.mkdtemp(prefix="poseparty-sheet-")
    os.makedirs(a.out, exist_ok=True)
    if a.poses:
        try:
            pose_sheet(a, base, display)
        except RuntimeError as e:
            sys.exit(str(e))
        finally:
            shutil.rmtree(base, ignore_errors=True)
        return
    try:
        assets = {stage: stage_assets(base, stage) for stage, _ in STAGES}
        jobs = {}
        with concurrent.futures.ThreadPoolExecutor(max_workers=a.jobs) as pool:
            for stage, _ in STAGES:
                level = RUNWAY_LEVEL if stage == "Env_Catwalk" else POSE_LEVEL
                jobs[stage] = pool.submit(run, base, stage, assets[stage], level, [(TAP_TO_START_FRAME + 10, "tap %d %d" % START_TAP)],
                                          IN_GAME_FRAME, False, [TAP_TO_START_FRAME, IN_GAME_FRAME], a.size, display)
            first = STAGES[0][0]
            for label, events, frame, autoplay in panels:
                name = "panel-" + label.lower().replace(" ", "-")
                jobs[label] = pool.submit(run, base, name, assets[first], POSE_LEVEL, events, frame, autoplay, [frame],
                                          a.size, display)
            shots = {k: f.result() for k, f in jobs.items()}
        kept = {}
        for stage, label in STAGES:
            for frame, kind in ((TAP_TO_START_FRAME, "start"), (IN_GAME_FRAME, "game")):
                kept[(stage, kind)] = os.path.join(a.out, "%s-%s.png" % (label.lower(), kind))
                shutil.copyfile(shots[stage][frame], kept[(stage, kind)])
        for label, _, frame, _ in panels:
            kept[label] = os.path.join(a.out, "panel-%s.png" % label.lower().replace(" ", "-"))
            shutil.copyfile(shots[label][frame], kept[label])
        rows = [("Tap to start", [(l, kept[(s, "start")]) for s, l in STAGES]),
                ("In game", [(l, kept[(s, "game")]) for s, l in STAGES]),
                ("Panels", [(l, kept[l]) for l, *_ in panels])]
        rows = [r for r in rows if r[1]]
        path = os.path.join(a.out, "sheet.png")
        sheet(rows, path, "PoseParty %s" % a.size)
        print(path)
    except RuntimeError as e:
        sys.exit(str(e))
    finally:
        shutil.rmtree(base, ignore_errors=True)


if __name__ == "__main__":
    main()
