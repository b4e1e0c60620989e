"""The target poses: one-key clips of the whole body (Resources/Animation/Poses/Pose_XX) and the figure controllers that
hold them (Resources/Animation/Figures/Figure_Pose_XX), written from the table of bone angles below.

Every bend is about Z, so hands and feet stay in the frontal plane. The limb ends a level places its markers at come
from the same table by forward kinematics over the dancer template's bones, so they never drift from the clips.
A spread stance lowers the hips just enough to keep both feet on the floor; nothing else moves them.
"""
import json
import math
import os

import assetfiles

TEMPLATE = os.path.join(os.path.dirname(__file__), "..", "..", "assets", "Templates", "Characters", "Dancer.json")

ARM = ("UpperArm", "LowerArm")
BONES = [  # the clip's tracks, in order (paths under the character)
    "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head",
    "Hips/Spine/Chest/LeftShoulder", "Hips/Spine/Chest/RightShoulder",
    "Hips/Spine/Chest/LeftShoulder/LeftUpperArm", "Hips/Spine/Chest/RightShoulder/RightUpperArm",
    "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm", "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm",
    "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand",
    "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand",
    "Hips/LeftUpperLeg", "Hips/RightUpperLeg", "Hips/LeftUpperLeg/LeftLowerLeg", "Hips/RightUpperLeg/RightLowerLeg",
    "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot", "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
]
LIMB_ENDS = {
    "LeftHand": "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand",
    "RightHand": "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand",
    "LeftFoot": "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot",
    "RightFoot": "Hips/RightUpperLeg/RightLowerLeg/RightFoot",
}
DISTINCT = 0.3  # two target poses differ by at least this much at some hand or foot

# Bone angles about Z in degrees, by the bone's own name; a positive angle turns anticlockwise as the camera sees
# the character from the front (the left arm rises to the side at -90, the right at 90). Angles left out are 0.
HIP_ON_LEFT = {"LeftUpperArm": -50, "LeftLowerArm": 92}
HIP_ON_RIGHT = {"RightUpperArm": 50, "RightLowerArm": -92}
LEFT_DOWN = {"LeftUpperArm": -8, "LeftLowerArm": -4}
RIGHT_DOWN = {"RightUpperArm": 8, "RightLowerArm": 4}


def wide(degrees):
    """Both legs apart by the angle, each shoe turned back flat on the floor."""
    return {"LeftUpperLeg": -float(degrees), "RightUpperLeg": float(degrees),
            "LeftFoot": float(degrees), "RightFoot": -float(degrees)}


POSES = {
    1: ("Y: both arms up and out", {"LeftUpperArm": -140, "RightUpperArm": 140}),
    2: ("T: both arms straight out", {"LeftUpperArm": -90, "RightUpperArm": 90}),
    3: ("Flex kick: arms out, forearms up, right leg out high",
        {"LeftUpperArm": -90, "RightUpperArm": 90, "LeftLowerArm": -90, "RightLowerArm": 90,
         "RightUpperLeg": 45.0, "RightFoot": -25.0}),
    4: ("Star: arms up, legs wide apart", {"LeftUpperArm": -130, "RightUpperArm": 130, **wide(22)}),
    5: ("Reach: right arm up, left hand on the hip",
        {"Hips": 3.0, "Spine": -1.8, "LeftUpperArm": -50, "RightUpperArm": 170, "LeftLowerArm": 92,
         "LeftUpperLeg": -3.0, "RightUpperLeg": -3.0}),
    6: ("Disco: right arm up and out, left arm down and out", {"LeftUpperArm": -35, "RightUpperArm": 135, **wide(7)}),
    7: ("Crown: hands together over the head",
        {"LeftUpperArm": -150, "RightUpperArm": 150, "LeftLowerArm": -75, "RightLowerArm": 75}),
    8: ("Kick: left leg out, arms out level",
        {"LeftUpperArm": -90, "RightUpperArm": 100, "LeftUpperLeg": -32.0, "LeftFoot": 20.0}),
    9: ("Akimbo: both hands on the hips, feet apart", {**HIP_ON_LEFT, **HIP_ON_RIGHT, **wide(22)}),
    10: ("Lean: both arms up to the right, the left one high",
         {"Spine": -6.0, "Chest": -6.0, "LeftUpperArm": -165, "LeftLowerArm": -15, "RightUpperArm": 148}),
    11: ("Point right: right arm straight out", {**LEFT_DOWN, "RightUpperArm": 90}),
    12: ("Point left: left arm straight out", {"LeftUpperArm": -90, **RIGHT_DOWN}),
    13: ("Reach left: left arm up, right hand on the hip",
         {"Hips": -3.0, "Spine": 1.8, "RightUpperArm": 50, "LeftUpperArm": -170, "RightLowerArm": -92,
          "LeftUpperLeg": 3.0, "RightUpperLeg": 3.0}),
    14: ("Disco left: left arm up and out, right arm down and out", {"LeftUpperArm": -135, "RightUpperArm": 35, **wide(7)}),
    15: ("Salute: left arm out level, right arm up and out", {"LeftUpperArm": -90, "RightUpperArm": 140}),
    16: ("Salute left: right arm out level, left arm up and out", {"LeftUpperArm": -140, "RightUpperArm": 90}),
    17: ("Crown kick: hands together over the head, right leg out",
         {"LeftUpperArm": -150, "RightUpperArm": 150, "LeftLowerArm": -75, "RightLowerArm": 75,
          "RightUpperLeg": 32.0, "RightFoot": -20.0}),
    18: ("High kick: hands on the hips, left leg up to the side",
         {**HIP_ON_LEFT, **HIP_ON_RIGHT, "LeftUpperLeg": -55.0, "LeftFoot": 25.0}),
    19: ("T kick: arms out level, right leg out",
         {"LeftUpperArm": -95, "RightUpperArm": 90, "RightUpperLeg": 32.0, "RightFoot": -20.0}),
    20: ("Disco kick: right arm up and out, left arm down and out, left leg out",
         {"LeftUpperArm": -35, "RightUpperArm": 135, "LeftUpperLeg": -32.0, "LeftFoot": 20.0}),
    21: ("Knee up: hands on the hips, right knee raised to the side",
         {**HIP_ON_LEFT, **HIP_ON_RIGHT, "RightUpperLeg": 80.0, "RightLowerLeg": -80.0, "RightFoot": 0.0}),
    22: ("Wide T: arms straight out, legs wide apart", {"LeftUpperArm": -90, "RightUpperArm": 90, **wide(22)}),
    23: ("Up and down: left arm straight up, right arm down and out", {"LeftUpperArm": -172, "RightUpperArm": 48}),
    24: ("Y kick: arms up and out, left leg out high",
         {"LeftUpperArm": -140, "RightUpperArm": 140, "LeftUpperLeg": -45.0, "LeftFoot": 25.0}),
}


def _template_bones():
    with open(TEMPLATE, encoding="utf-8") as f:
        root = json.load(f)
    offsets = {}

    def walk(node, path):
        for child in node.get("children", []):
            p = child["name"] if not path else path + "/" + child["name"]
            if p in BONES:
                offsets[p] = tuple(child.get("position", (0, 0, 0)))[:2]
                walk(child, p)
            elif p == "Hips":
                walk(child, p)
    walk(root, "")
    return offsets


_OFFSETS = None


def bone_offsets():
    global _OFFSETS
    if _OFFSETS is None:
        _OFFSETS = _template_bones()
    return _OFFSETS


def _angle(angles, path):
    return angles.get(path.rsplit("/", 1)[-1], 0)


def hips_height(angles):
    """A spread stance lowers the hips so that the nearer-upright leg still reaches the floor."""
    left, right = (abs(angles.get("Hips", 0.0) + angles.get(s + "UpperLeg", 0.0)) for s in ("Left", "Right"))
    standing = min(left, right)
    if angles.get("LeftLowerLeg", 0.0) or angles.get("RightLowerLeg", 0.0):
        standing = left if angles.get("LeftLowerLeg", 0.0) == 0.0 else right
    legs = 0.43 + 0.42
    return round(1.0 - legs * (1.0 - math.cos(math.radians(standing))), 4)


def world(angles, path):
    """The bone's (x, y) with the character's root at the origin: forward kinematics in the frontal plane."""
    offsets = bone_offsets()
    parts = path.split("/")
    x, y, turn = 0.0, 0.0, 0.0
    for i in range(len(parts)):
        p = "/".join(parts[:i + 1])
        ox, oy = (0.0, hips_height(angles)) if p == "Hips" else offsets[p]
        c, s = math.cos(math.radians(turn)), math.sin(math.radians(turn))
        x, y = x + c * ox - s * oy, y + s * ox + c * oy
        turn += _angle(angles, p)
    return (x, y)


KNEES = {"LeftKnee": "Hips/LeftUpperLeg/LeftLowerLeg", "RightKnee": "Hips/RightUpperLeg/RightLowerLeg"}


def limb_ends(angles):
    return {limb: tuple(round(v, 3) for v in world(angles, path)) for limb, path in {**LIMB_ENDS, **KNEES}.items()}


def ends():
    """Every pose's limb ends (wrists and ankles) and knees, by pose number."""
    return {number: limb_ends(angles) for number, (_, angles) in POSES.items()}


def check_distinct(table):
    for a in table:
        for b in table:
            if a < b:
                far = max(math.dist(table[a][limb], table[b][limb]) for limb in LIMB_ENDS)
                if far < DISTINCT:
                    raise ValueError("Pose_%02d and Pose_%02d differ by only %.3f at their hands and feet (at least %.1f)"
                                     % (a, b, far, DISTINCT))


def clip(angles):
    tracks = []
    for path in BONES:
        z = _angle(angles, path)
        value = [0, 0.0, z] if path.endswith(ARM) else [0.0, 0.0, float(z)]
        tracks.append({"path": path, "property": "LocalEulerAngles", "keys": [{"time": 0, "value": value}]})
    tracks.append({"path": "Hips", "property": "LocalPosition", "keys": [{"time": 0, "value": [0.0, hips_height(angles), 0.0]}]})
    return {"type": "AnimationClip", "length": 1, "wrapMode": "Loop", "tracks": tracks}


def controller(number):
    def dance(kind):
        return {"parameter": "IsTrue", "children": [
            {"threshold": 0, "clip": "@Resources/Animation/Dancer_%s_Wrong" % kind},
            {"threshold": 1, "clip": "@Resources/Animation/Dancer_%s_Right" % kind}]}
    return {"type": "AnimatorController",
            "parameters": [{"name": "DanceType", "type": "Float", "defaultFloat": 0},
                           {"name": "Speed", "type": "Float", "defaultFloat": 1},
                           {"name": "IsTrue", "type": "Float", "defaultFloat": 1},
                           {"name": "Dance", "type": "Trigger"}],
            "layers": [{"name": "Base Layer", "defaultState": "Pose", "states": [
                {"name": "Pose", "clip": "@Resources/Animation/Poses/Pose_%02d" % number, "speedParameter": "Speed",
                 "transitions": [{"destination": "Dance", "conditions": [{"mode": "If", "parameter": "Dance"}],
                                  "duration": 0.2}]},
                {"name": "Dance", "blendTree": {"parameter": "DanceType", "children": [
                    {"threshold": 0, "blendTree": dance("Dance1")}, {"threshold": 1, "blendTree": dance("Dance2")}]},
                 "speedParameter": "Speed"}]}]}


def readme(table):
    rows = "\n".join("| Pose_%02d | %s | %s |" % (n, POSES[n][0], " | ".join(
        "(%.3f, %.3f, 0.000)" % table[n][limb] for limb in LIMB_ENDS)) for n in sorted(table))
    return README % rows


README = """# Target poses

Written by `python3 tools/levelgen/generate.py` from the table of bone angles in `tools/levelgen/poses.py`; do not
edit these files by hand. Each `Pose_XX.json` is a one-key clip of the whole body. `Animation/Figures/Figure_Pose_XX`
is the figure controller for it: its default state "Pose" holds the pose, and it has the same parameters
("DanceType", "Speed", "IsTrue", trigger "Dance") and "Dance" state as `Animation/DancerController`, so the play
system can give a figure its first pose and later play "Dance" on layer 0 from any normalized time.

A level chooses a figure's pose by pointing the figure's animator at one of these controllers:

```json
{ "id": "figure1", "template": "Characters/Dancer", "position": [-0.9, 0, -1.6],
  "overrides": { "": { "components": { "Animator": { "controller": "@Resources/Animation/Figures/Figure_Pose_04" } } } } }
```

All bends are about Z, so hands and feet stay in the character's frontal (x-y) plane; the hips only come down as
far as a spread stance needs. No two poses are the same: each differs from every other by at least 0.3 at some
hand or foot. World positions of the limb ends (the Hand and Foot bones, which the IK constraints move onto their
targets) with the character's root at the origin, unrotated, unscaled:

| Pose | Shape | Left hand | Right hand | Left foot | Right foot |
|---|---|---|---|---|---|
%s

`DancerTests.TargetPosesAreDistinctFrontalAndStandOnTheFloor` computes the same table through the engine (it prints
it; run it with `--logger "console;verbosity=detailed"`) and fails when a pose leaves the frontal plane, sinks into
the floor or copies another pose. For a marker at a figure placed elsewhere, add the figure's position. The hand
positions are wrists: the drawn hand reaches about 0.1 further along the forearm.
"""


def write():
    table = ends()
    check_distinct(table)
    for number, (_, angles) in POSES.items():
        assetfiles.write_json("Resources/Animation/Poses/Pose_%02d.json" % number, clip(angles))
        assetfiles.write_json("Resources/Animation/Figures/Figure_Pose_%02d.json" % number, controller(number))
    with open(os.path.join(assetfiles.ROOT, "Resources", "Animation", "Poses", "README.md"), "w", encoding="utf-8") as f:
        f.write(readme(table))
    return table


if __name__ == "__main__":
    t = ends()
    for n in sorted(t):
        print(n, t[n])
    check_distinct(t)
