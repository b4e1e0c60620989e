"""Writes the runway levels: dress the model by dragging garments from the rail onto it, then walk the runway.

Called from generate.py after the pose levels and the catalogue; adds its core, its stage and its levels to the
catalogue and the build list. Every behaviour a runway level needs is placed here, so each level uses the
distance activators, movers, followers, physics helpers and small behaviours of the framework.
"""
import json
import math
import os

import assetfiles
import economy_ui
import stars
import generate as g
import guides
import stages

CORE = "Core_Runway"
STAGE = "Env_Catwalk"
WALK_SPEED = 1.15          # metres per second along the runway
CROWD_DISTANCE = 3.6       # crowd members are on within this distance of the model
PROP_DISTANCE = 7.5
CHECK_INTERVAL = 0.25
TAP_PLANE = 3.0            # the input manager's tap plane distance (its default)

# Where the player stands to dress the model, and the rail of garments on its right.
DRESS_CAMERA = (0.5, 1.18, 5.3)
DRESS_LOOK = (0.46, 1.05, 0.0)
RAIL_X, RAIL_Z = 1.0, 0.7
RAIL_SLOTS = [2.02, 1.66, 1.3, 0.94, 0.58]
DROP_TARGET = "#player/Hips/Spine/Chest"
SELECT_ANGLE = 3.2
DROP_ANGLE = 7.0
# The walk's camera leads the model down the runway, above and to one side, looking back at her front (the follower
# keeps the offset it has at the start); it stays over the middle of the runway, away from the crowd on both sides.
WALK_OFFSET = (0.5, 2.25, 4.0)
WALK_LOOK = "#player/Hips/Spine/Chest"
# From this share of the walk a second follower watches her at eye level from the light side, over the runway's edge: the
# crowd, the drone over her head and the sweep of the lamps' beams leave no room for a camera farther out or higher.
SIDE_SHARE = 0.3
SIDE_OFFSET = (-0.42, 1.75, 2.4)
SIDE_BLEND = 1.0
# At this share of the walk the view changes to a camera standing past the runway's end: she walks towards it.
APPROACH_SHARE = 0.62
APPROACH_CAMERA = (-0.3, 1.55, 4.6)     # from the runway's end, on the stages' light side
FINALE_CAMERA = (-0.45, 1.3, 3.9)      # the photographers' view of her pose: she turns to it, into the light
WALK_BLEND = 1.2
APPROACH_BLEND = 1.4
FINALE_BLEND = 0.9
# Over the end-of-level card the view stands back and pitches down, so she poses in the top of the screen above the
# card (as the pose levels' dancers do), at any window shape: the card and the view both scale with the height.
# Her raised hand stays below the window's top between the level and coin plates (the unlock bar gives way over the
# card) and her feet above the card's coin row: from about 3% to 26% of the height down.
CARD_DISTANCE = 10.5        # from her pose, down the runway's axis, past every spectator
CARD_HEIGHT = 1.9
CARD_FOV = 50
CARD_SCREEN_HEIGHT = 0.7   # her middle's height over the screen's centre, as a share of the half-height
CARD_BLEND = 1.0
# The photographers' glints, one lit per flash in turn: beside and behind her as the finale and the card see her,
# above her shoulders, never over her face.
GLINTS = [(-0.72, 1.9, -0.5), (0.78, 1.72, -0.9), (-0.58, 1.5, -1.7), (0.62, 2.05, -1.4), (-0.85, 1.62, -1.1), (0.5, 1.48, -2.0)]

# Each garment on the rail by item id, and its group: the rail shows the model's own garment of that id.
GARMENTS = {
    "Hair_01": "Hair", "Hair_02": "Hair", "Hair_03": "Hair",
    "Shirt_01": "Shirt", "Shirt_02": "Shirt", "Shirt_03": "Shirt",
    "Pants_01": "Pants", "Pants_02": "Pants", "Pants_03": "Pants",
    "Shoes_01": "Shoe", "Shoes_02": "Shoe",
    "Glasses_01": "Glasses", "Glasses_02": "Glasses",
}

# Where each group goes on the model: the bone it is dropped on, the middle of what it covers (a little in front of
# her, towards the dressing view, so the glow shows over her) and the glow's size.
PLACES = {
    "Hair": ("#player/Hips/Spine/Chest/Neck/Head", (0, 0.12, 0.26), 0.5),
    "Glasses": ("#player/Hips/Spine/Chest/Neck/Head", (0, 0.06, 0.3), 0.32),
    "Shirt": ("#player/Hips/Spine/Chest", (0, 0.0, 0.26), 0.66),
    "Pants": ("#player/Hips", (0, -0.2, 0.28), 0.72),
    "Shoe": ("#player", (0, 0.08, 0.32), 0.5),
}

# The largest side of each group's garment on the rail: the garment she wears, shrunk to its slot.
RAIL_FIT = {"Hair": 0.26, "Glasses": 0.22, "Shirt": 0.33, "Pants": 0.34, "Shoe": 0.28}

# (scene, the model's outfit at the start, garments on the rail top to bottom, runway length, model name,
#  par seconds: first tap to the complete outfit, for 3 stars, the runway's look)
# The curve: the first levels hang three or four pieces, then the full five; past that the walk grows a metre a level
# and the par time tightens. No piece on the rail is one she already wears, so every drop changes her.
LEVELS = [
    ("Level_Runway_01", 1, ["Hair_03", "Shirt_02", "Pants_03"], 9.0, "MIA", 15, "Gold"),
    ("Level_Runway_02", 2, ["Hair_01", "Shirt_03", "Pants_01", "Shoes_01"], 10.0, "ZOE", 18, "Gold"),
    ("Level_Runway_03", 3, ["Glasses_02", "Hair_02", "Shirt_01", "Pants_02"], 11.0, "LUNA", 20, "Gold"),
    ("Level_Runway_04", 4, ["Glasses_01", "Hair_03", "Shirt_03", "Pants_02", "Shoes_01"], 12.0, "IVY", 24, "Gold"),
    ("Level_Runway_05", 5, ["Glasses_02", "Hair_01", "Shirt_02", "Pants_03", "Shoes_02"], 13.0, "NOVA", 27, "Gold"),
    ("Level_Runway_06", 6, ["Glasses_01", "Hair_02", "Shirt_03", "Pants_01", "Shoes_01"], 14.0, "STELLA", 30, "Gold"),
    ("Level_Runway_07", 7, ["Glasses_01", "Hair_03", "Shirt_02", "Pants_03", "Shoes_02"], 15.0, "ARIA", 26, "Rose"),
    ("Level_Runway_08", 8, ["Glasses_02", "Hair_01", "Shirt_03", "Pants_02", "Shoes_01"], 16.0, "JADE", 25, "Ice"),
    ("Level_Runway_09", 11, ["Glasses_01", "Hair_03", "Shirt_01", "Pants_03", "Shoes_01"], 17.0, "CLEO", 24, "Lime"),
    ("Level_Runway_10", 12, ["Glasses_02", "Hair_02", "Shirt_02", "Pants_02", "Shoes_01"], 18.0, "SKYE", 23, "Violet"),
    ("Level_Runway_11", 15, ["Glasses_01", "Hair_01", "Shirt_03", "Pants_01", "Shoes_02"], 19.0, "VERA", 22, "Rose"),
    ("Level_Runway_12", 14, ["Glasses_02", "Hair_03", "Shirt_01", "Pants_02", "Shoes_02"], 20.0, "ROXY", 21, "Ice"),
]

# Each look: the runway's glowing edges (colour, emission), the hall floor around it and the deck itself. Gold is the
# first look's own materials; the others are written beside them.
LOOKS = {
    "Gold": {"edge": ("#FFE27AFF", "#FFD35CFF"), "floor": "#B8A5CEFF", "runway": "#F4F0FFFF"},
    "Rose": {"edge": ("#FF8AC8FF", "#FF5FB0FF"), "floor": "#C9A0C0FF", "runway": "#FFF0F6FF"},
    "Ice": {"edge": ("#9CE6FFFF", "#5FC8FFFF"), "floor": "#9FB4D8FF", "runway": "#F0F8FFFF"},
    "Lime": {"edge": ("#C8FF7AFF", "#9CF05CFF"), "floor": "#A8C2B0FF", "runway": "#F6FFF0FF"},
    "Violet": {"edge": ("#C8A0FFFF", "#A070FFFF"), "floor": "#A898CCFF", "runway": "#F4F0FFFF"},
}

CROWD_COLOURS = ["#FF6FAFFF", "#6FD3FFFF", "#FFD15CFF", "#9D7BFFFF", "#7BFFB5FF", "#FF8E5CFF"]


def look_euler(frm, to):
    dx, dy, dz = to[0] - frm[0], to[1] - frm[1], to[2] - frm[2]
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 3), round(yaw, 3), 0]


def depth_from_camera(point):
    """Distance along the dress camera's forward axis, which the camera-plane mover keeps."""
    cx, cy, cz = DRESS_CAMERA
    fx, fy, fz = DRESS_LOOK[0] - cx, DRESS_LOOK[1] - cy, DRESS_LOOK[2] - cz
    n = math.sqrt(fx * fx + fy * fy + fz * fz)
    return ((point[0] - cx) * fx + (point[1] - cy) * fy + (point[2] - cz) * fz) / n


def mesh(id_, position, shape, mat, rotation=None, scale=None, children=None, active=True):
    o = {"id": id_, "name": id_, "position": list(position),
         "components": [{"type": "MeshFilter", "shape": shape}, {"type": "MeshRenderer", "sharedMaterials": [mat]}]}
    if rotation:
        o["rotation"] = list(rotation)
    if scale:
        o["scale"] = list(scale)
    if children:
        o["children"] = children
    if not active:
        o["active"] = False
    return o


def sphere(r, segments=None, rings=None):
    s = {"type": "Sphere", "radius": r}
    return _detail(s, segments, rings)


def box(size, radius=0.02):
    return {"type": "Box", "size": list(size), "radius": radius}


def capsule(r, h, bottom=0, segments=None, rings=None):
    s = {"type": "Capsule", "radius": r, "height": h}
    if bottom:
        s["bottomRadius"] = bottom
    # Thin rods (posts, strings, stems, arms of the crowd) are a few pixels wide: 10 sides are already round.
    if segments is None and max(r, bottom) <= 0.05:
        segments, rings = 10, 4
    return _detail(s, segments, rings)


def _detail(s, segments, rings):
    """Segments and rings where the default is more than the shape ever shows on screen."""
    if segments is not None:
        s["segments"] = segments
    if rings is not None:
        s["rings"] = rings
    return s


def cylinder(r, h, segments=24):
    return {"type": "Cylinder", "radius": r, "height": h, "segments": segments}


def torus(r, t, segments=24):
    return {"type": "Torus", "radius": r, "thickness": t, "segments": segments}


def views(end_z):
    """The level's views by camera code and the manager that switches them: the dressing view, the walk, her
    approach and the finale. The finale and the approach look at her where she stops."""
    pose_point = (0, 1.25, end_z + 0.3)
    approach = (APPROACH_CAMERA[0], APPROACH_CAMERA[1], end_z + APPROACH_CAMERA[2])
    finale = (FINALE_CAMERA[0], FINALE_CAMERA[1], end_z + FINALE_CAMERA[2])
    walk = WALK_OFFSET
    card = (-0.35, CARD_HEIGHT, end_z + 0.3 + CARD_DISTANCE)
    middle = 0.9
    pitch = math.atan2(CARD_HEIGHT - middle, CARD_DISTANCE) + math.atan(CARD_SCREEN_HEIGHT * math.tan(math.radians(CARD_FOV / 2)))
    card_look = (0, round(CARD_HEIGHT - CARD_DISTANCE * math.tan(pitch), 3), end_z + 0.3)
    def view(code, position, rotation, fov, priority, extra=None, vcam=None):
        v = {"type": "VirtualCamera", "priority": priority, "lens": {"fieldOfView": fov}}
        v.update(vcam or {})
        return {"id": "vcam" + code, "name": "VCam_" + code, "position": list(position), "rotation": rotation,
                "components": [v, {"type": "QX_Camera_CameraController", "cameraCode": code, "priority": priority}] + (extra or [])}
    return [
        view("Main", DRESS_CAMERA, look_euler(DRESS_CAMERA, DRESS_LOOK), 38, 11),
        view("ThirdPerson", walk, look_euler(walk, (0, 1.2, 0)), 44, 10,
             [{"type": "QX_Movement_Follow_Follower", "target": "#player", "rotationType": "Dont",
               "speedCalculator": {"speedCalculatorType": "SmoothDamp", "smoothTime": 0.3}}],
             {"lookAt": WALK_LOOK, "lookAtOffset": [0, 0.05, 0]}),
        # Aimed under her chest with a wide lens, so her whole figure fits this close.
        view("LeftSide", SIDE_OFFSET, look_euler(SIDE_OFFSET, (0, 1.0, 0)), 52, 10,
             [{"type": "QX_Movement_Follow_Follower", "target": "#player", "rotationType": "Dont",
               "speedCalculator": {"speedCalculatorType": "SmoothDamp", "smoothTime": 0.3}}],
             {"lookAt": WALK_LOOK, "lookAtOffset": [0, -0.18, 0]}),
        view("Secondary", approach, look_euler(approach, pose_point), 34, 10, vcam={"lookAt": WALK_LOOK}),
        view("LevelWin", finale, look_euler(finale, pose_point), 44, 10),
        view("Third", card, look_euler(card, card_look), CARD_FOV, 10),
        {"id": "cameraManager", "name": "CameraManager", "components": [{"type": "QX_Camera_CameraManager"}]},
    ]


def pose_clip():
    """Her own pose at the runway's end: weight on one hip, a hand on it, the other arm raised, the head tilted."""
    length = 0.7
    def track(path, pose):
        return {"path": path, "property": "LocalEulerAngles", "interpolation": "Smooth",
                "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": length, "value": pose}]}
    tracks = [
        {"path": "Hips", "property": "LocalPosition", "interpolation": "Smooth",
         "keys": [{"time": 0, "value": [0, 1.0, 0]}, {"time": length, "value": [0.04, 0.99, 0]}]},
        track("Hips", [0, 8, 5]),
        track("Hips/Spine", [0, -4, -4]),
        track("Hips/Spine/Chest", [-4, -10, -3]),
        track("Hips/Spine/Chest/Neck/Head", [-4, -6, 7]),
        track("Hips/Spine/Chest/RightShoulder/RightUpperArm", [-10, 0, 42]),
        track("Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm", [-30, 0, -100]),
        track("Hips/Spine/Chest/LeftShoulder/LeftUpperArm", [-20, 0, -150]),
        track("Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm", [-20, 0, -30]),
        track("Hips/LeftUpperLeg", [-6, 0, -5]),
        track("Hips/LeftUpperLeg/LeftLowerLeg", [14, 0, 0]),
        track("Hips/RightUpperLeg", [2, 0, 3]),
    ]
    g.write_json("Resources/Animation/Runway/Model_Pose.json",
                 {"type": "AnimationClip", "length": length, "wrapMode": "Once", "tracks": tracks})


def walk_clip():
    """A four-step catwalk loop: legs swing from the hips, arms against them, the hips sway."""
    length = 1.2
    def keys(values):
        n = len(values)
        return [{"time": round(length * i / (n - 1), 4), "value": v} for i, v in enumerate(values)]
    def swing(amount, z=0.0, phase=1):
        return keys([[0, 0, z], [-amount * phase, 0, z], [0, 0, z], [amount * phase, 0, z], [0, 0, z]])
    tracks = [
        {"path": "Hips", "property": "LocalPosition", "interpolation": "Smooth",
         "keys": keys([[0, 1.0, 0], [0, 0.975, 0], [0, 1.0, 0], [0, 0.975, 0], [0, 1.0, 0]])},
        {"path": "Hips", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": keys([[0, 0, 0], [0, 6, 2], [0, 0, 0], [0, -6, -2], [0, 0, 0]])},
        {"path": "Hips/Spine/Chest", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": keys([[0, 0, 0], [0, -8, 0], [0, 0, 0], [0, 8, 0], [0, 0, 0]])},
        {"path": "Hips/LeftUpperLeg", "property": "LocalEulerAngles", "interpolation": "Smooth", "keys": swing(24)},
        {"path": "Hips/RightUpperLeg", "property": "LocalEulerAngles", "interpolation": "Smooth", "keys": swing(24, phase=-1)},
        {"path": "Hips/LeftUpperLeg/LeftLowerLeg", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": keys([[8, 0, 0], [20, 0, 0], [8, 0, 0], [30, 0, 0], [8, 0, 0]])},
        {"path": "Hips/RightUpperLeg/RightLowerLeg", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": keys([[8, 0, 0], [30, 0, 0], [8, 0, 0], [20, 0, 0], [8, 0, 0]])},
        {"path": "Hips/Spine/Chest/LeftShoulder/LeftUpperArm", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": swing(18, z=-9, phase=-1)},
        {"path": "Hips/Spine/Chest/RightShoulder/RightUpperArm", "property": "LocalEulerAngles", "interpolation": "Smooth",
         "keys": swing(18, z=9)},
    ]
    g.write_json("Resources/Animation/Runway/Model_Walk.json",
                 {"type": "AnimationClip", "length": length, "wrapMode": "Loop", "tracks": tracks})
    state = lambda name, clip, to, cond: {
        "name": name, "clip": clip,
        "transitions": [{"destination": to, "conditions": [{"mode": cond, "parameter": "Walk"}], "duration": 0.25}]}
    g.write_json("Resources/Animation/Runway/RunwayController.json", {
        "type": "AnimatorController",
        "parameters": [{"name": "Walk", "type": "Bool", "defaultBool": False}, {"name": "Pose", "type": "Trigger"}],
        "layers": [{"name": "Base Layer", "defaultState": "Idle", "states": [
            state("Idle", "@Resources/Animation/Dancer_Idle", "Walk", "If"),
            dict(state("Walk", "@Resources/Animation/Runway/Model_Walk", "Idle", "IfNot"),
                 transitions=[{"destination": "Pose", "conditions": [{"mode": "If", "parameter": "Pose"}], "duration": 0.3},
                              {"destination": "Idle", "conditions": [{"mode": "IfNot", "parameter": "Walk"}], "duration": 0.25}]),
            {"name": "Pose", "clip": "@Resources/Animation/Runway/Model_Pose", "transitions": []}]}]})


CROWD_MOODS = ["Cheer", "Clap", "Clap", "Sway"]


def crowd_clips():
    """The spectators' loops: cheering with both arms up, clapping in front of the chest, swaying to the music.
    One controller per mood, each a single looping state, shared by every spectator of that mood."""
    def keys(length, values):
        n = len(values)
        return [{"time": round(length * i / (n - 1), 4), "value": v} for i, v in enumerate(values)]
    def rot(path, length, values):
        return {"path": path, "property": "LocalEulerAngles", "interpolation": "Smooth", "keys": keys(length, values)}
    arm = "Hips/Spine/Chest/%sShoulder/%sUpperArm"
    fore = arm + "/%sLowerArm"
    l_arm, r_arm = arm % ("Left", "Left"), arm % ("Right", "Right")
    l_fore, r_fore = fore % ("Left", "Left", "Left"), fore % ("Right", "Right", "Right")
    cheer = 0.9
    clap = 0.5
    sway = 1.9
    clips = {
        "Cheer": (cheer, [
            {"path": "Hips", "property": "LocalPosition", "interpolation": "Smooth",
             "keys": keys(cheer, [[0, 1.0, 0], [0, 1.045, 0], [0, 1.0, 0]])},
            rot(l_arm, cheer, [[0, 0, -150], [0, 0, -168], [0, 0, -150]]),
            rot(r_arm, cheer, [[0, 0, 168], [0, 0, 150], [0, 0, 168]]),
            rot(l_fore, cheer, [[0, 0, -15], [0, 0, 5], [0, 0, -15]]),
            rot(r_fore, cheer, [[0, 0, -5], [0, 0, 15], [0, 0, -5]]),
            rot("Hips/Spine/Chest/Neck/Head", cheer, [[-8, 0, 0], [-14, 0, 0], [-8, 0, 0]]),
        ]),
        "Clap": (clap, [
            rot(l_arm, clap, [[-55, 0, 22], [-60, 0, 6], [-55, 0, 22]]),
            rot(r_arm, clap, [[-55, 0, -22], [-60, 0, -6], [-55, 0, -22]]),
            rot(l_fore, clap, [[-70, 0, 0], [-62, 0, 0], [-70, 0, 0]]),
            rot(r_fore, clap, [[-70, 0, 0], [-62, 0, 0], [-70, 0, 0]]),
            rot("Hips/Spine/Chest/Neck/Head", clap, [[4, 0, 0], [0, 0, 0], [4, 0, 0]]),
        ]),
        "Sway": (sway, [
            rot("Hips", sway, [[0, 0, 3], [0, 0, -3], [0, 0, 3]]),
            rot("Hips/Spine/Chest", sway, [[0, 0, -3], [0, 0, 3], [0, 0, -3]]),
            rot(l_arm, sway, [[0, 0, -10], [0, 0, -16], [0, 0, -10]]),
            rot(r_arm, sway, [[0, 0, 16], [0, 0, 10], [0, 0, 16]]),
            rot("Hips/Spine/Chest/Neck/Head", sway, [[0, 0, -5], [0, 0, 5], [0, 0, -5]]),
        ]),
    }
    for mood, (length, tracks) in clips.items():
        g.write_json("Resources/Animation/Runway/Crowd_%s.json" % mood,
                     {"type": "AnimationClip", "length": length, "wrapMode": "Loop", "tracks": tracks})
        g.write_json("Resources/Animation/Runway/Crowd%sController.json" % mood, {
            "type": "AnimatorController", "parameters": [],
            "layers": [{"name": "Base Layer", "defaultState": mood, "states": [
                {"name": mood, "clip": "@Resources/Animation/Runway/Crowd_%s" % mood, "transitions": []}]}]})


def crowd_outfit(model_outfit, i):
    """Any outfit but the model's (she is the one on show), in turn along the runway."""
    others = [o for o in range(1, g.OUTFIT_COUNT + 1) if o != model_outfit]
    return others[(i * 3) % len(others)]


def crowd_member(i, x, z, model_outfit):
    """A spectator: the dancer at its cheapest detail in one of the outfits, cheering, clapping or swaying (at
    its own pace), switched on by distance as the model comes near and gone for good once she has passed."""
    mood = CROWD_MOODS[(i * 5 + i // 2) % len(CROWD_MOODS)]
    face = 90 if x < 0 else -90
    height = 0.94 + ((i * 7) % 5) * 0.025
    return {
        "id": "fan%d" % i, "template": "Characters/Dancer", "name": "Fan%d" % i, "position": [x, 0, z],
        "rotation": [0, face + ((i * 13) % 5 - 2) * 6, 0], "scale": [height, height, height],
        "components": [
            g.dress(crowd_outfit(model_outfit, i)),
            {"type": "CheapestDetail"},
            {"type": "QX_Optimization_ActivatedObjectUsingNode", "distanceToActivate": CROWD_DISTANCE,
             "targetObject": "#player", "checkInterval": CHECK_INTERVAL, "deactivatePermanent": True, "showGizmo": True},
        ],
        "overrides": dict({"": {"components": {"Animator": {
            "controller": "@Resources/Animation/Runway/Crowd%sController" % mood, "speed": round(0.88 + ((i * 11) % 7) * 0.04, 2)}}}},
            **{path: {"active": False} for path in CROWD_LEFT_OUT})}


# The face's small parts that a spectator a few metres off never shows (a few pixels each): left out of the crowd.
HEAD = "Hips/Spine/Chest/Neck/Head/"
CROWD_LEFT_OUT = [HEAD + p for p in (
    "LeftEye/Pupil", "LeftEye/Sparkle", "LeftEye/Eyelash_Short", "LeftEye/Eyelash_Long",
    "RightEye/Pupil", "RightEye/Sparkle", "RightEye/Eyelash_Short", "RightEye/Eyelash_Long",
    "LeftCheek", "RightCheek", "Nose")]


def level(number, scene, outfit, garments, length, model_name, par_seconds, look, mats):
    mats = dict(mats, **mats["looks"][look])
    objects = []
    end_z = length
    walk_time = round(end_z / WALK_SPEED, 2)
    objects.append({"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": list(DRESS_CAMERA),
                    "rotation": look_euler(DRESS_CAMERA, DRESS_LOOK),
                    "components": [{"type": "Camera", "fieldOfView": 38, "clearFlags": "Skybox"},
                                   {"type": "CameraBrain", "defaultBlend": {"style": "Linear", "time": WALK_BLEND}}]})
    objects += views(end_z)
    # The model: dressed in a starting outfit, walked by a pursuer after the walk point.
    objects.append({"id": "player", "template": "Characters/Dancer", "name": "Model", "tag": "Player", "position": [0, 0, 0],
                    "components": [
                        g.dress(outfit),
                        {"type": "QX_Movement_BH_Pursuer", "target": "#walkPoint", "stopDistance": 0.04,
                         "stopLookingDistance": 0.25, "smoothTime": 22, "rotationLerpSpeed": 6, "maxVelocityMagnitude": 1.6,
                         "maxDistanceToTarget": 3, "projectionRotationAngle": 150},
                        {"type": "QX_Movement_TransformTweener"},
                        {"type": "QX_Movement_BodyController"},
                        {"type": "BoxCollider", "isTrigger": True, "center": [0, 1.1, 0], "size": [1.4, 2.2, 1.4]},
                        {"type": "QX_BH_Collecting_Collector", "targetTags": ["Flower"], "collectSpeed": 3.5,
                         "tip": DROP_TARGET}],
                    "overrides": {"": {"components": {"Animator": {"controller": "@Resources/Animation/Runway/RunwayController"}}},
                                  "Hips/Spine/Chest/Neck/Head": {"tag": "ModelHead"}}})
    objects.append({"id": "walkPoint", "name": "WalkPoint", "position": [0, 0, 0],
                    "components": [{"type": "QX_Movement_TransformTweener"}]})
    objects.append({"id": "runwayEnd", "name": "RunwayEnd", "position": [0, 0, end_z],
                    "components": [{"type": "QX_Extras_RangeBehaviour", "showRange": True, "color": "#FFD35CFF", "range": 0.6}],
                    "children": [{"id": "poseMark", "name": "PoseMark", "position": [0, 0, 0.3], "rotation": [0, 28, 0]}]})
    # The rail and its garments.
    rail_mat = mats["rail"]
    top = RAIL_SLOTS[0] + 0.2
    objects.append(mesh("RailTop", (RAIL_X + 0.26, top, RAIL_Z - 0.05), sphere(0.035), rail_mat))
    objects.append(mesh("RailPost", (RAIL_X + 0.26, top / 2, RAIL_Z - 0.05), capsule(0.018, top), rail_mat))
    objects.append(mesh("RailFoot", (RAIL_X + 0.26, 0.02, RAIL_Z - 0.05), cylinder(0.14, 0.03), rail_mat))
    items = []
    for slot, item_id in enumerate(garments):
        group = GARMENTS[item_id]
        y = RAIL_SLOTS[slot]
        # A peg from the post holds each garment's hook.
        objects.append(mesh("Peg%d" % slot, (RAIL_X + 0.13, y + 0.2, RAIL_Z - 0.03), capsule(0.012, 0.28), rail_mat, rotation=(0, 0, 90)))
        pos = (RAIL_X, y, RAIL_Z)
        iid = "item%s" % item_id.replace("_", "")
        speed = round(depth_from_camera(pos) / TAP_PLANE, 4)
        comp_centre = {"type": "QX_DragAndDrop_DragAndDropObject"}
        items.append("#%s/QX_DragAndDrop_DragAndDropObject" % iid)
        objects.append({"id": iid, "name": item_id, "position": list(pos),
                        "components": [{"type": "QX_Movement_BH_MoverInCameraDirectionWithInput", "movementSpeed": speed},
                                       comp_centre,
                                       {"type": "WardrobeItem", "customizationType": group, "itemId": item_id,
                                        "place": PLACES[group][0], "placeOffset": list(PLACES[group][1]), "placeSize": PLACES[group][2]},
                                       {"type": "RailGarment", "customizer": "#player/CharacterCustomizer", "fitSize": RAIL_FIT[group]}],
                        "children": [
                            mesh(iid + "Hook", (0, 0.2, -0.02), torus(0.025, 0.006, 12), rail_mat)]})
    objects.append({"id": "selector", "name": "Wardrobe",
                    "components": [{"type": "WardrobeDropSelector", "objectsToSelect": items, "maxAngleToSelect": SELECT_ANGLE,
                                    "maxAngleToDrop": DROP_ANGLE, "target": DROP_TARGET, "animateDrop": True,
                                    "dropAnimationDuration": 0.35, "customizer": "#player/CharacterCustomizer",
                                    "placeGlow": "#placeGlow", "returnDuration": 0.4}]})
    # The glow over the carried garment's place on the model.
    # A soft disc and a bright ring around it, facing the dressing view.
    objects.append({"id": "placeGlow", "name": "PlaceGlow", "active": False, "position": [0, 1.3, 0.3], "children": [
        mesh("PlaceGlowDisc", (0, 0, 0), {"type": "Cylinder", "radius": 0.5, "height": 0.004, "segments": 40}, mats["glow"],
             rotation=(90, 0, 0)),
        mesh("PlaceGlowRing", (0, 0, 0.01), torus(0.5, 0.025, 40), mats["glowRing"])]})
    # The runway: a raised strip with light edges, on a long floor.
    # Long enough past the runway's end for the view over the end-of-level card, which stands far down it.
    objects.append(mesh("RunwayFloor", (0, -0.08, end_z / 2 + 4), box((12, 0.1, end_z + 16), 0.02), mats["floor"]))
    objects.append(mesh("Runway", (0, 0.0, end_z / 2 + 0.6), box((1.4, 0.06, end_z + 1.6), 0.02), mats["runway"]))
    for side in (-1, 1):
        objects.append(mesh("RunwayEdge%d" % side, (side * 0.72, 0.03, end_z / 2 + 0.6), box((0.05, 0.04, end_z + 1.6), 0.01),
                            mats["edge"]))
    # The crowd along both sides.
    # From just out of the dressing view's sides.
    i = 0
    z = 3.0
    # Up to the photographers at the runway's end: the finale looks back from just past them.
    while z < end_z + 2.4:
        for side in (-1, 1):
            x = side * (1.55 + (0.18 if (i // 2) % 2 else 0))
            objects.append(crowd_member(i, x, round(z + (0.3 if side > 0 else 0), 2), outfit))
            i += 1
        z += 1.25
    # Props: spinning lights on posts and thumping speakers, switched by distance too.
    k = 0
    # A pair every 3.5 m from the dressing area to the runway's end.
    for pz in [2.5 + 3.5 * n for n in range(int((end_z + 1 - 2.5) / 3.5) + 1) if 2.5 + 3.5 * n < end_z + 1]:
        for side in (-1, 1):
            lid = "light%d" % k
            objects.append({"id": lid, "name": "Light%d" % k, "position": [side * 2.35, 0, pz],
                            # Switched on, a light takes one of three lamp colours; its beam comes on a moment later.
                            "components": [{"type": "QX_Optimization_ActivatedObjectUsingNode", "distanceToActivate": PROP_DISTANCE,
                                            "targetObject": "#player", "checkInterval": CHECK_INTERVAL},
                                           {"type": "QX_Extras_EnableRandom", "executeTime": "Enable",
                                            "nodes": ["#%sLamp%d" % (lid, c) for c in range(3)]},
                                           {"type": "QX_Extras_ObjectEnabler", "delayedObject": "#" + lid + "Beam",
                                            "delay": round(0.3 + (k * 0.37) % 0.9, 2)}],
                            "children": [
                                mesh(lid + "Post", (0, 1.2, 0), capsule(0.04, 2.4), mats["rail"]),
                                {"id": lid + "Head", "name": "Head", "position": [0, 2.45, 0],
                                 "components": [{"type": "QX_Movement_BH_RotatorObject", "speed": 70 * side, "axis": [0, 1, 0],
                                                 "rotateType": "World"}],
                                 "children": [
                                     *[mesh("%sLamp%d" % (lid, c), (0, 0, 0.12), sphere(0.11), mats[lamp], active=c == 0)
                                       for c, lamp in enumerate(("edge", "lampPink", "lampBlue"))],
                                     mesh(lid + "Beam", (0, -0.2, 0.55), capsule(0.06, 1.1, 0.22), mats["beam"], rotation=(-60, 0, 0),
                                          active=False)]}]})
            sid = "speaker%d" % k
            objects.append({"id": sid, "name": "Speaker%d" % k, "position": [side * 2.8, 0.45, pz + 1.4],
                            "rotation": [0, -90 * side, 0],
                            "components": [{"type": "QX_Optimization_ActivatedObjectUsingNode", "distanceToActivate": PROP_DISTANCE,
                                            "targetObject": "#player", "checkInterval": CHECK_INTERVAL}],
                            "children": [{"id": sid + "Box", "name": "Box",
                                          "components": [{"type": "MeshFilter", "shape": box((0.6, 0.9, 0.5), 0.06)},
                                                         {"type": "MeshRenderer", "sharedMaterials": [mats["speaker"]]},
                                                         {"type": "QX_Extras_ObjectVibrator", "strength": 0.025, "frequency": 3}],
                                          "children": [mesh(sid + "Cone", (0, 0.1, -0.26), torus(0.17, 0.04), mats["edge"])]}]})
            k += 1
    # The pet follows the model on its own physics body; the drone hovers by a PID over the model's head.
    objects.append({"id": "pet", "name": "Pet", "position": [0.75, 0, -0.4],
                    "components": [{"type": "Rigidbody", "useGravity": False, "drag": 0},
                                   {"type": "QX_Movement_BH_PursuerWithPhysics", "target": "#player", "stopDistance": 0.85,
                                    "stopLookingDistance": 0.85, "smoothTime": 30, "maxVelocityMagnitude": 2.2,
                                    "rotationLerpSpeed": 5, "projectionRotationAngle": 181}],
                    "children": [mesh("PetBody", (0, 0.2, 0), capsule(0.11, 0.42), mats["pet"], rotation=(90, 0, 0)),
                                 mesh("PetHead", (0, 0.33, 0.22), sphere(0.1), mats["pet"]),
                                 mesh("PetEarL", (-0.06, 0.42, 0.2), sphere(0.04), mats["petEar"], scale=(1, 1.6, 0.6)),
                                 mesh("PetEarR", (0.06, 0.42, 0.2), sphere(0.04), mats["petEar"], scale=(1, 1.6, 0.6)),
                                 mesh("PetTail", (0, 0.3, -0.25), capsule(0.025, 0.18), mats["pet"], rotation=(-40, 0, 0))]})
    objects.append({"id": "headFinder", "name": "HeadFinder",
                    "components": [{"type": "QX_TargetSystem_TargetGetterTagWithChildren", "targetTag": "ModelHead",
                                    "parent": "#player/Hips"}]})
    rotors = []
    for rx, rz in ((-0.16, -0.16), (0.16, -0.16), (-0.16, 0.16), (0.16, 0.16)):
        rid = "rotor%d%d" % (int(rx > 0), int(rz > 0))
        rotors.append({"id": rid, "name": rid, "position": [rx, 0.05, rz],
                       "components": [{"type": "QX_Movement_BH_RotatorObject", "speed": 720, "axis": [0, 1, 0], "rotateType": "Local"}],
                       "children": [mesh(rid + "Blade", (0, 0, 0), box((0.2, 0.01, 0.03), 0.005), mats["rail"])]})
    objects.append({"id": "drone", "name": "Drone", "position": [-0.9, 2.7, 0.9],
                    "components": [{"type": "Rigidbody", "useGravity": True, "drag": 1.2},
                                   {"type": "HoverDrone", "getFromRelativesType": "GetFromSelf", "targetGetter": "#headFinder/QX_TargetSystem_TargetGetterTagWithChildren",
                                    "hoverOffset": [-0.5, 0.5, 0.2], "pFactor": 7, "iFactor": 0.6, "dFactor": 4}],
                    "children": [mesh("DroneBody", (0, 0, 0), box((0.3, 0.08, 0.3), 0.03), mats["speaker"]),
                                 mesh("DroneEye", (0, -0.05, 0.1), sphere(0.04), mats["flash"])] + rotors})
    # A spot on the floor finds the model by its tag and keeps under it.
    objects.append({"id": "spotFinder", "name": "SpotFinder",
                    "components": [{"type": "QX_TargetSystem_TargetGetterByTag", "targetTag": "Player"}]})
    objects.append({"id": "followSpot", "name": "FollowSpot", "position": [0, 0.035, 0], "rotation": [90, 0, 0],
                    "components": [{"type": "SpriteRenderer", "sprite": "@Resources/Sprites/Spark", "color": "#FFF3C8B0"},
                                   {"type": "QX_Movement_Follow_FollowerWithTarget", "targetGetter": "#spotFinder/QX_TargetSystem_TargetGetterByTag",
                                    "rotationType": "Dont", "speedCalculator": {"speedCalculatorType": "SmoothDamp", "smoothTime": 0.12}}],
                    "scale": [1.4, 1.4, 1.4]})
    # The name tag floats over the model; its label is drawn on the screen over the tag.
    objects.append({"id": "nameTag", "name": "NameTag", "position": [0, 2.1, 0],
                    "components": [{"type": "QX_Extras_AINameTag", "offsetTarget": "#player"},
                                   {"type": "SpriteRenderer", "sprite": "@Resources/Sprites/Disc", "color": "#FF4F9AFF", "billboard": True},
                                   {"type": "ScreenLabelAnchor", "worldPoint": "#nameTag", "label": "#nameLabel"}],
                    "scale": [0.16, 0.16, 0.16]})
    # The finale: balloons rise, flowers fly from the crowd to the model, confetti and flashes.
    finale = []
    # Balloons rise beside and behind the model as the photographers' view sees her, never in front of her.
    for b, (bx, bz) in enumerate([(-1.05, -0.6), (-0.7, -1.2), (0.0, -1.6), (0.7, -1.2), (1.05, -0.6)]):
        bid = "balloon%d" % b
        finale.append({"id": bid, "name": "Balloon%d" % b, "position": [bx, 0.7 + (b % 2) * 0.25, end_z + bz],
                       "components": [{"type": "Rigidbody", "useGravity": False, "drag": 0.6},
                                      {"type": "QX_Physics_AdditionalVelocityApplier", "getFromRelativesType": "GetFromSelf",
                                       "additionalVelocity": [0.05 * (b - 2), 0.9, 0]}],
                       "children": [mesh(bid + "Ball", (0, 0, 0), sphere(0.16), mats["crowd%d" % b], scale=(1, 1.2, 1)),
                                    mesh(bid + "String", (0, -0.35, 0), capsule(0.006, 0.5), mats["rail"])]})
    for f in range(6):
        side = -1 if f % 2 == 0 else 1
        start = (side * 1.5, 1.5, end_z - 1.2 + f * 0.45)
        goal = (0, 1.3, end_z + 0.3)
        t = 0.75
        vel = [round((goal[0] - start[0]) / t, 3), round((goal[1] - start[1]) / t + 4.9 * t, 3), round((goal[2] - start[2]) / t, 3)]
        fid = "flower%d" % f
        finale.append({"id": fid, "name": "Flower%d" % f, "tag": "Flower", "position": list(start),
                       "components": [{"type": "Rigidbody", "useGravity": True},
                                      {"type": "SphereCollider", "radius": 0.08},
                                      {"type": "ThrownFlower", "tossVelocity": vel, "nearDistance": 0.2}],
                       "children": [mesh(fid + "Bloom", (0, 0, 0), sphere(0.07), mats["crowd%d" % ((f + 1) % len(CROWD_COLOURS))]),
                                    mesh(fid + "Stem", (0, -0.1, 0), capsule(0.01, 0.18), mats["stem"])]})
    objects.append({"id": "finale", "name": "Finale", "active": False, "children": finale})
    objects.append(g.particles("confetti", (0, 2.75, end_z + 0.3), 180, 2.6, 1.4, 0.07,
                               [("#FF4FA3FF", 0), ("#FFE14FFF", 0.35), ("#4FD8FFFF", 0.7), ("#8A5CFFFF", 1)], 0.3, "Box", 1.0,
                               box=[3.0, 0.2, 1.6]))
    # Camera flashes from the photographers on both sides of her, behind and beside her as the finale sees her.
    for side in (-1, 1):
        flashes = g.particles("flashes%d" % (side + 1), (side * 0.85, 1.55, end_z - 0.7), 14, 0.3, 0.0, 0.5,
                              [("#FFFFFFFF", 0), ("#FFF7D0CC", 0.5), ("#FFFFFF00", 1)], 0.0, "Box", 1.0, box=[0.4, 0.9, 1.2])
        # A burst as she stops, then flash after flash while she holds the pose.
        flashes["components"][0]["main"]["duration"] = 1.8
        flashes["components"][0]["emission"] = {"enabled": True, "rateOverTime": 8, "bursts": [{"time": 0, "count": 6}]}
        objects.append(flashes)
    # The photographers' flashes also light the stage for a moment: the sun brightens in short pulses, the screen
    # whitens under every panel and one photographer's glint flares.
    glints = []
    for n, (gx, gy, gz) in enumerate(GLINTS):
        glints.append({"id": "glint%d" % n, "name": "Glint%d" % n, "active": False, "position": [gx, gy, end_z + gz],
                       "components": [{"type": "SpriteRenderer", "sprite": "@Resources/Sprites/FlashGlint", "color": "#FFF0B8FF",
                                       "billboard": True}]})
    objects.append({"id": "flashPulse", "name": "FlashPulse", "children": glints,
                    "components": [{"type": "FlashPulse", "pulses": 6, "pulseSeconds": 0.2, "gapSeconds": 0.24, "boost": 0.9,
                                    "screenFlash": "#screenFlash/Image", "screenFlashAlpha": 0.5,
                                    "glints": ["#glint%d/SpriteRenderer" % n for n in range(len(GLINTS))], "glintSize": 1.15}]})
    # Screens: start, dressing hint, the walk with the name label, and the end.
    full = g.rect((0, 0), (1, 1))
    objects.append({"id": "events", "name": "EventSystem", "components": [{"type": "EventSystem"}, {"type": "UIInputModule"}]})
    objects.append({
        "id": "canvas", "name": "LevelCanvas", "rect": full,
        "components": [{"type": "Canvas", "sortingOrder": 10},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}],
        "children": [
            # First, so every caption and panel draws over the photographers' flashes.
            {"id": "screenFlash", "name": "ScreenFlash", "active": False, "rect": full,
             "components": [{"type": "Image", "color": "#FFFFFF00", "raycastTarget": False}, {"type": "FillWindow"}]},
            # The tap that starts the level sends this screen away while the dressing hint pops in (in place: a slide
            # would pass under the HUD's plates).
            economy_ui.with_exit({"id": "tapPanel", "name": "TapToStart", "rect": full, "children": [
                g.text("tapTitle", "Tap to start!", 118, (0, -470), (1000, 170), style="Bold"),
                g.text("tapHint", "Dress %s for the runway" % model_name.title(), 58, (0, -720), (1000, 90)),
                # Below the HUD's plates, which cover the top of the screen.
                g.text("levelName", "RUNWAY %d" % number, 64, (0, -290), (600, 100), anchor=(0.5, 1), style="Bold"),
            ]}),
            economy_ui.with_transition({"id": "dressPanel", "name": "Dressing", "active": False, "rect": full, "children": [
                g.text("dressHint", "Drag each piece onto %s!" % model_name.title(), 56, (0, -290), (1000, 90), anchor=(0.5, 1), style="Bold"),
            ]}, "pop"),
            {"id": "walkPanel", "name": "Walking", "active": False, "rect": full, "children": [
                g.text("nameLabel", model_name, 50, (0, 0), (420, 80), style="Bold"),
            ]},
        ]})
    # Its own canvas, above every screen, as in the pose levels.
    objects.append(g.pause_ui())
    objects.append({"id": "show", "name": "RunwayShow",
                    "components": [{"type": "RunwayShow", "selector": "#selector/WardrobeDropSelector", "model": "#player",
                                    "modelAnimator": "#player/Animator", "modelPursuer": "#player/QX_Movement_BH_Pursuer",
                                    "modelTweener": "#player/QX_Movement_TransformTweener",
                                    "bodyController": "#player/QX_Movement_BodyController",
                                    "walkPoint": "#walkPoint/QX_Movement_TransformTweener", "walkEnd": "#runwayEnd",
                                    "poseMark": "#poseMark", "walkTime": walk_time, "sideShare": SIDE_SHARE, "sideBlendTime": SIDE_BLEND, "approachShare": APPROACH_SHARE,
                                    "walkBlendTime": WALK_BLEND, "approachBlendTime": APPROACH_BLEND, "finaleBlendTime": FINALE_BLEND,
                                    "flashPulse": "#flashPulse/FlashPulse",
                                    "finale": "#finale", "finaleEffects": ["#confetti/ParticleSystem", "#flashes0/ParticleSystem", "#flashes2/ParticleSystem"],
                                    "uiPanel_TapToStart": "#tapPanel", "uiPanel_InGame": "#dressPanel",
                                    "uiPanel_Walking": "#walkPanel", "nameTag": "#nameTag"},
                                   stars.clock(par_seconds, "every piece worn")]})
    if number == 1:
        tutorial(objects)
    economy_ui.runway_hud_room(objects)
    g.write_json("Scenes/%s.scene.json" % scene, {"objects": objects})


def tutorial(objects):
    """The first runway level teaches the drag: the hand carries the next garment from the rail onto the model."""
    canvas = next(o for o in objects if o.get("id") == "canvas")
    children = canvas["children"]
    at = next((i for i, c in enumerate(children) if c.get("id") == "pause"), len(children))
    children[at:at] = guides._ui(g.rect, g.text)
    objects.append({"id": "guides", "name": "Guides", "children": [
        {"id": "dressGuide", "name": "DressGuide",
         "components": [{"type": "QX_Guide_GuideWithTypeUIActivator", "id": "DressGuide", "typeOfGuide": "HandTapAndHoldMold"}]}],
        "components": [{"type": "QX_Guide_GuidesManager"},
                       {"type": "RunwayTutorial", "show": "#show/RunwayShow", "dressGuideId": "DressGuide", "hand": "#guideHand"}]})


def materials():
    m = {
        "rail": g.material("Materials/Runway/Rail", "#D8D8E8FF"),
        "floor": g.material("Materials/Runway/Floor", "#B8A5CEFF"),
        "runway": g.material("Materials/Runway/Runway", "#F4F0FFFF"),
        "edge": g.material("Materials/Runway/Edge", "#FFE27AFF", emission="#FFD35CFF"),
        "beam": g.material("Materials/Runway/Beam", "#FFF6C855", emission="#FFF0A033", transparent=True),
        "speaker": g.material("Materials/Runway/Speaker", "#2E2B3AFF"),
        "flash": g.material("Materials/Runway/Flash", "#FFFFFFFF", emission="#FFFFFFFF"),
        "pet": g.material("Materials/Runway/Pet", "#F2E2CCFF"),
        "petEar": g.material("Materials/Runway/PetEar", "#B88A62FF"),
        "stem": g.material("Materials/Runway/Stem", "#3FA34DFF"),
        "glow": g.material("Materials/Runway/PlaceGlow", "#FFE27A66", emission="#FFE27AFF", transparent=True, shader="Unlit"),
        "glowRing": g.material("Materials/Runway/PlaceGlowRing", "#FFF6C8FF", emission="#FFE9A0FF", shader="Unlit"),
    }
    for i, c in enumerate(CROWD_COLOURS):
        m["crowd%d" % i] = g.material("Materials/Runway/Crowd%d" % i, c)
    m["lampPink"] = g.material("Materials/Runway/LampPink", "#FF8AC8FF", emission="#FF5FB0FF")
    m["lampBlue"] = g.material("Materials/Runway/LampBlue", "#8AD8FFFF", emission="#5FC0FFFF")
    m["looks"] = {"Gold": {}}
    for name, look in LOOKS.items():
        if name != "Gold":
            m["looks"][name] = {
                "edge": g.material("Materials/Runway/Edge_%s" % name, look["edge"][0], emission=look["edge"][1]),
                "floor": g.material("Materials/Runway/Floor_%s" % name, look["floor"]),
                "runway": g.material("Materials/Runway/Runway_%s" % name, look["runway"])}
    return m


def check_rails():
    """Every piece on a rail is one of the catalogue's and not one she already wears: a drop must change her."""
    path = os.path.join(g.ROOT, "Resources", "Makeover", "CharactersData.json")
    with open(path, encoding="utf-8") as f:
        outfits = {c["outfitType"]: c for c in json.load(f)["characterData"]}
    for scene, outfit, garments, *_ in LEVELS:
        worn = outfits["Character%d" % outfit]
        worn = {worn["hairId"], worn["shirtId"], worn["pantsId"], worn["shoeId"], g.OUTFIT_GLASSES.get(outfit)}
        groups = [GARMENTS[item] for item in garments]
        if len(set(groups)) != len(groups) or len(garments) > len(RAIL_SLOTS):
            raise SystemExit("%s: one piece per group and at most %d on the rail: %s" % (scene, len(RAIL_SLOTS), garments))
        if worn & set(garments):
            raise SystemExit("%s: she already wears %s" % (scene, sorted(worn & set(garments))))


def stage():
    """The catwalk stage: a dark hall, a glossy stage and an arch of bulbs behind it."""
    floor = g.material("Materials/Env/Catwalk_Floor", "#241E36FF")
    deck = g.material("Materials/Env/Catwalk_Stage", "#F4F0FFFF")
    back = g.material("Materials/Env/Catwalk_Backdrop", "#3A2A66FF")
    bulb = g.material("Materials/Env/Catwalk_Bulb", "#FFE9A8FF", emission="#FFD98CFF")
    sky = "Resources/Materials/Env/Catwalk_Sky"
    g.write_json(sky + ".json", {"type": "Material", "shader": "Skybox", "colors": [
        {"name": "_TopColor", "value": "#120C26FF"}, {"name": "_HorizonColor", "value": "#4A2A78FF"},
        {"name": "_BottomColor", "value": "#1C1434FF"}]})
    shape = mesh
    objects = [
        {"id": "sun", "name": "Sun", "rotation": [42, 165, 0], "components": [{"type": "Light", "color": "#F3E6FFFF", "intensity": 1.0}]},
        {"id": "settings", "name": "EnvironmentSettings",
         "components": [{"type": "QX_SceneManagement_EnvironmentSettingsSetter", "executeTime": "Boot", "fog": True,
                         "fogDensity": 0.04, "fogColor": "#2C1D4DFF", "fogMode": "ExponentialSquared",
                         "changeSkybox": True, "skybox": "@" + sky},
                        {"type": "QX_SceneManagement_ScenePreparer", "executeTime": "Boot", "cleanCamera": True}]},
        shape("Floor", (0, -0.06, -2.0), {"type": "Cylinder", "radius": 7.0, "height": 0.1, "segments": 72}, floor),
        shape("Stage", (0, -0.02, -0.9), box((4.4, 0.06, 3.2), 0.03), deck),
        shape("Backdrop", (0, 2.2, -5.2), box((9, 4.6, 0.3), 0.15), back),
        shape("Arch", (0, 2.0, -4.9), torus(2.2, 0.06, 72), bulb),
    ]
    for i in range(15):
        a = math.radians(180 - i * (180 / 14))
        objects.append(shape("Bulb%d" % i, (round(math.cos(a) * 2.2, 3), round(2.0 + math.sin(a) * 2.2, 3), -4.8), sphere(0.09, segments=16, rings=10), bulb))
    for i, x in enumerate((-2.6, 2.6)):
        objects.append(shape("Pillar%d" % i, (x, 1.5, -3.9), box((0.35, 3.0, 0.35), 0.05), back))
    stages.dress_catwalk(objects, g.material)
    g.write_json("Scenes/%s.scene.json" % STAGE, {"objects": objects})


def catalogue():
    names = [s for s, *_ in LEVELS]
    g.write_json("Resources/SceneManagementData/CoreDatas/%s.json" % CORE, {
        "type": "QX_SceneManagement_CoreScenesData", "environmentScenes": [], "uiScenes": [],
        "coreProgressions": [{"scene": {"sceneName": n}} for n in names]})
    g.write_json("Scenes/%s.scene.json" % CORE, {"objects": [
        {"id": "loader", "name": "CoreSceneLoader", "components": [{"type": "QX_SceneManagement_CoreSceneLoader"}]}]})
    rel_path = os.path.join(g.ROOT, "Resources", "SceneManagementData", "CoreDatas", "CoreSceneDataRelations.json")
    with open(rel_path, encoding="utf-8") as f:
        relations = json.load(f)
    if not any(r["coreScene"]["sceneName"] == CORE for r in relations["coreDatas"]):
        relations["coreDatas"].append({"coreScene": {"sceneName": CORE},
                                       "coreScenesData": "@Resources/SceneManagementData/CoreDatas/%s" % CORE})
        g.write_json("Resources/SceneManagementData/CoreDatas/CoreSceneDataRelations.json", relations)
    build_path = os.path.join(g.ROOT, "Scenes", "BuildList.json")
    with open(build_path, encoding="utf-8") as f:
        build = json.load(f)["scenes"]
    build = [s for s in build if s not in names and s != STAGE and s != CORE]
    first_env = next(i for i, s in enumerate(build) if s.startswith("Env_"))
    build.insert(first_env, CORE)
    last_env = max(i for i, s in enumerate(build) if s.startswith("Env_"))
    build.insert(last_env + 1, STAGE)
    build += names
    g.write_json("Scenes/BuildList.json", {"scenes": build})
    main_path = os.path.join(g.ROOT, "Resources", "SceneManagementData", "MainScenesData.json")
    with open(main_path, encoding="utf-8") as f:
        main = json.load(f)
    # Runway levels come after each pair of pose levels; the catwalk stage joins the stages in turn.
    if not any(p["core"]["sceneName"] == CORE for p in main["progressionDatas"]):
        main["progressionDatas"].append({"core": {"sceneName": CORE}})
    if not any(e["sceneName"] == STAGE for e in main["environmentScenes"]):
        main["environmentScenes"].append({"sceneName": STAGE})
    g.write_json("Resources/SceneManagementData/MainScenesData.json", main)


def glint_sprite():
    """A camera flash's glint: a hot core, a soft halo and four thin rays."""
    n = 96
    def pixel(x, y):
        dx, dy = (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
        r = math.hypot(dx, dy)
        core = max(0.0, 1 - r / 0.3) ** 0.8
        halo = max(0.0, 1 - r) ** 2 * 0.6
        rays = max(0.0, 1 - r) ** 0.8 * (math.exp(-(dx / 0.06) ** 2) + math.exp(-(dy / 0.06) ** 2))
        a = min(1.0, core + halo + rays)
        return (255, 255, 255, int(round(255 * a)))
    assetfiles.png("Resources/Sprites/FlashGlint.png", n, n, pixel)


def generate():
    glint_sprite()
    walk_clip()
    pose_clip()
    crowd_clips()
    check_rails()
    mats = materials()
    stage()
    for number, entry in enumerate(LEVELS, start=1):
        level(number, *entry, mats)
    catalogue()
    print("wrote %d runway levels and the %s stage" % (len(LEVELS), STAGE))
