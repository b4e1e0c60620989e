"""Writes the runway levels: dress the model by dragging garments from the rail onto it, then walk the runway.

Called from generate.py after the pose levels and the catalogue; adds its core, its stage and its levels to the
catalogue and the build list. Every behaviour a runway level needs is placed here, so each level uses the
distance activators, movers, followers, physics helpers and small behaviours of the framework.
"""
import json
import math
import os

import economy_ui
import generate as g
import stages

CORE = "Core_Runway"
STAGE = "Env_Catwalk"
WALK_SPEED = 1.15          # metres per second along the runway
CROWD_DISTANCE = 6.5       # crowd members are on within this distance of the model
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
# The runway camera keeps this offset from the model (taken when it is assigned): behind and above it, looking down
# the runway, so the crowd ahead is seen switching on as the model comes near.
RUNWAY_OFFSET = (0.45, 2.7, -4.6)
RUNWAY_LOOK = (0, 0.9, 3.0)

# Each garment: group, item id, the material of its rail shape and the shape kind.
GARMENTS = {
    "Hair_01": ("Hair", "@Resources/Materials/Dancer/Hair", "hair"),
    "Hair_02": ("Hair", "@Resources/Materials/Wardrobe/Hair_Black", "hair"),
    "Hair_03": ("Hair", "@Resources/Materials/Wardrobe/Hair_Honey", "ponytail"),
    "Shirt_01": ("Shirt", "@Resources/Materials/Dancer/Shirt", "tee"),
    "Shirt_02": ("Shirt", "@Resources/Materials/Wardrobe/Tank", "tank"),
    "Shirt_03": ("Shirt", "@Resources/Materials/Wardrobe/Hoodie", "hoodie"),
    "Pants_01": ("Pants", "@Resources/Materials/Dancer/Pants", "trousers"),
    "Pants_02": ("Pants", "@Resources/Materials/Wardrobe/Denim", "shorts"),
    "Pants_03": ("Pants", "@Resources/Materials/Wardrobe/Skirt", "skirt"),
    "Shoes_01": ("Shoe", "@Resources/Materials/Dancer/Shoes", "shoes"),
    "Shoes_02": ("Shoe", "@Resources/Materials/Wardrobe/Boots", "boots"),
    "Glasses_01": ("Glasses", "@Resources/Materials/Wardrobe/FrameDark", "glasses"),
    "Glasses_02": ("Glasses", "@Resources/Materials/Wardrobe/FramePink", "glasses"),
}

# (scene, the model's outfit at the start, garments on the rail top to bottom, runway length, model name)
LEVELS = [
    ("Level_Runway_01", 1, ["Hair_03", "Shirt_02", "Pants_03"], 9.0, "MIA"),
    ("Level_Runway_02", 2, ["Hair_01", "Shirt_03", "Pants_01", "Shoes_01"], 10.0, "ZOE"),
    ("Level_Runway_03", 3, ["Glasses_02", "Hair_02", "Shirt_01", "Pants_02"], 11.0, "LUNA"),
    ("Level_Runway_04", 4, ["Glasses_01", "Hair_03", "Shirt_03", "Pants_02", "Shoes_01"], 12.0, "IVY"),
    ("Level_Runway_05", 5, ["Glasses_02", "Hair_01", "Shirt_02", "Pants_03", "Shoes_02"], 13.0, "NOVA"),
    ("Level_Runway_06", 6, ["Glasses_01", "Hair_02", "Shirt_03", "Pants_01", "Shoes_01"], 14.0, "STELLA"),
]

CROWD_COLOURS = ["#FF6FAFFF", "#6FD3FFFF", "#FFD15CFF", "#9D7BFFFF", "#7BFFB5FF", "#FF8E5CFF"]
SKIN_TONES = ["#F2C6A5FF", "#D9A37EFF", "#A8754FFF", "#7A5034FF"]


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


def garment_shape(prefix, kind, mat):
    """The rail shape of a garment, as children around its centre."""
    p = prefix
    if kind in ("hair", "ponytail"):
        parts = [mesh(p + "Cap", (0, 0, 0), sphere(0.12), mat, scale=(1, 0.85, 1))]
        tail = (0, 0.1, -0.06) if kind == "hair" else (0, -0.06, -0.13)
        parts.append(mesh(p + "Tail", tail, sphere(0.06 if kind == "hair" else 0.05), mat, scale=(1, 1 if kind == "hair" else 1.8, 1)))
        return parts
    if kind in ("tee", "tank", "hoodie"):
        parts = [mesh(p + "Body", (0, 0, 0), box((0.26, 0.3, 0.07), 0.03), mat)]
        if kind != "tank":
            length = 0.2 if kind == "hoodie" else 0.1
            for side in (-1, 1):
                parts.append(mesh(p + "Sleeve%d" % side, (side * 0.16, 0.08 - length / 2, 0), capsule(0.04, length + 0.08), mat,
                                  rotation=(0, 0, side * 25)))
        if kind == "hoodie":
            parts.append(mesh(p + "Hood", (0, 0.16, -0.03), sphere(0.08), mat, scale=(1.3, 0.6, 0.8)))
        return parts
    if kind in ("trousers", "shorts"):
        length = 0.3 if kind == "trousers" else 0.13
        parts = [mesh(p + "Waist", (0, 0.06, 0), box((0.24, 0.08, 0.07), 0.03), mat)]
        for side in (-1, 1):
            parts.append(mesh(p + "Leg%d" % side, (side * 0.065, 0.02 - length / 2, 0), box((0.1, length, 0.07), 0.03), mat))
        return parts
    if kind == "skirt":
        return [mesh(p + "Band", (0, 0.07, 0), cylinder(0.1, 0.05), mat),
                mesh(p + "Tier", (0, -0.02, 0), cylinder(0.15, 0.14), mat)]
    if kind in ("shoes", "boots"):
        h = 0.07 if kind == "shoes" else 0.16
        return [mesh(p + "Shoe%d" % side, (side * 0.07, h / 2 - 0.04, 0), box((0.08, h, 0.16), 0.03), mat) for side in (-1, 1)]
    # Glasses: two rims and a bridge.
    return [mesh(p + "Rim%d" % side, (side * 0.065, 0, 0), torus(0.05, 0.012), mat, rotation=(0, 180, 0)) for side in (-1, 1)] + \
        [mesh(p + "Bridge", (0, 0.01, 0), box((0.05, 0.012, 0.012), 0.005), mat)]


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
        "parameters": [{"name": "Walk", "type": "Bool", "defaultBool": False}],
        "layers": [{"name": "Base Layer", "defaultState": "Idle", "states": [
            state("Idle", "@Resources/Animation/Dancer_Idle", "Walk", "If"),
            state("Walk", "@Resources/Animation/Runway/Model_Walk", "Idle", "IfNot")]}]})


def crowd_member(i, x, z, mats):
    """A spectator: a random one of three poses when switched on, a phone flash a moment later."""
    mid = "fan%d" % i
    face = 90 if x < 0 else -90
    body = mats["crowd%d" % (i % len(CROWD_COLOURS))]
    head = mats["skin%d" % (i % len(SKIN_TONES))]
    poses = []
    for k, (l, r) in enumerate([(-20, 20), (-160, 20), (-150, 150)]):
        poses.append({"id": "%sPose%d" % (mid, k), "name": "Pose%d" % k, "children": [
            _arm("%sArmL%d" % (mid, k), -1, l, body), _arm("%sArmR%d" % (mid, k), 1, r, body)]})
    flash_id = mid + "Flash"
    return {
        "id": mid, "name": "Fan%d" % i, "position": [x, 0, z], "rotation": [0, face, 0],
        "components": [
            {"type": "QX_Optimization_ActivatedObjectUsingNode", "distanceToActivate": CROWD_DISTANCE,
             "targetObject": "#player", "checkInterval": CHECK_INTERVAL, "deactivatePermanent": True, "showGizmo": True},
            {"type": "QX_Extras_EnableRandom", "executeTime": "Enable", "nodes": ["#%sPose%d" % (mid, k) for k in range(3)]},
            {"type": "QX_Extras_ObjectEnabler", "delayedObject": "#" + flash_id, "delay": round(0.4 + (i * 0.37) % 1.6, 2)},
        ],
        "children": [
            # The crowd stands off the runway and never fills much of the picture: fewer segments than the models.
            mesh(mid + "Body", (0, 0.62, 0), capsule(0.2, 1.0, 0.24, segments=16, rings=6), body),
            mesh(mid + "Head", (0, 1.32, 0), sphere(0.15, segments=16, rings=10), head),
            *poses,
            mesh(flash_id, (0.2, 1.62, 0.12), sphere(0.05, segments=10, rings=6), mats["flash"], active=False),
        ]}


def _arm(id_, side, angle, mat):
    """An arm from the shoulder, turned by angle degrees about the body's forward axis (near 180 is raised)."""
    rad = math.radians(angle)
    half = 0.22
    cx = side * 0.2 + math.sin(rad) * half
    cy = 1.12 - math.cos(rad) * half
    return mesh(id_, (round(cx, 3), round(cy, 3), 0), capsule(0.05, 0.46), mat, rotation=(0, 0, angle))


def level(number, scene, outfit, garments, length, model_name, mats):
    objects = []
    end_z = length
    walk_time = round(end_z / WALK_SPEED, 2)
    runway_cam = (RUNWAY_OFFSET[0], RUNWAY_OFFSET[1], RUNWAY_OFFSET[2])
    objects.append({"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": list(DRESS_CAMERA),
                    "rotation": look_euler(DRESS_CAMERA, DRESS_LOOK),
                    "components": [{"type": "Camera", "fieldOfView": 38, "clearFlags": "Skybox"},
                                   {"type": "CameraBrain", "defaultBlend": {"style": "EaseInOut", "time": 1.4}}]})
    objects.append({"id": "dressView", "name": "DressView", "position": list(DRESS_CAMERA),
                    "rotation": look_euler(DRESS_CAMERA, DRESS_LOOK),
                    "components": [{"type": "VirtualCamera", "priority": 10, "lens": {"fieldOfView": 38}}]})
    objects.append({"id": "runwayView", "name": "RunwayView", "position": list(runway_cam),
                    "rotation": look_euler(runway_cam, RUNWAY_LOOK),
                    "components": [{"type": "VirtualCamera", "priority": 5, "lens": {"fieldOfView": 40}},
                                   {"type": "QX_Movement_Follow_Follower", "target": "#player", "rotationType": "Dont",
                                    "speedCalculator": {"speedCalculatorType": "SmoothDamp", "smoothTime": 0.3}}]})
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
    # The photographers' view at the runway's end, where the model turns to strike her pose.
    finale_cam = (0.3, 1.45, end_z + 5.6)
    objects.append({"id": "finaleView", "name": "FinaleView", "position": list(finale_cam),
                    "rotation": look_euler(finale_cam, (0, 1.2, end_z + 0.3)),
                    "components": [{"type": "VirtualCamera", "priority": 4, "lens": {"fieldOfView": 40}}]})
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
        group, mat, kind = GARMENTS[item_id]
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
                                       {"type": "WardrobeItem", "customizationType": group, "itemId": item_id}],
                        "children": garment_shape(iid, kind, mat) + [
                            mesh(iid + "Hook", (0, 0.2, -0.02), torus(0.025, 0.006, 12), rail_mat)]})
    objects.append({"id": "selector", "name": "Wardrobe",
                    "components": [{"type": "WardrobeDropSelector", "objectsToSelect": items, "maxAngleToSelect": SELECT_ANGLE,
                                    "maxAngleToDrop": DROP_ANGLE, "target": DROP_TARGET, "animateDrop": True,
                                    "dropAnimationDuration": 0.35, "customizer": "#player/CharacterCustomizer"}]})
    # The runway: a raised strip with light edges, on a long floor.
    objects.append(mesh("RunwayFloor", (0, -0.08, end_z / 2 + 2), box((12, 0.1, end_z + 12), 0.02), mats["floor"]))
    objects.append(mesh("Runway", (0, 0.0, end_z / 2 + 0.6), box((1.4, 0.06, end_z + 1.6), 0.02), mats["runway"]))
    for side in (-1, 1):
        objects.append(mesh("RunwayEdge%d" % side, (side * 0.72, 0.03, end_z / 2 + 0.6), box((0.05, 0.04, end_z + 1.6), 0.01),
                            mats["edge"]))
    # The crowd along both sides.
    i = 0
    z = 1.6
    while z < end_z + 3.5:
        for side in (-1, 1):
            x = side * (1.55 + (0.18 if (i // 2) % 2 else 0))
            objects.append(crowd_member(i, x, round(z + (0.3 if side > 0 else 0), 2), mats))
            i += 1
        z += 1.25
    # Props: spinning lights on posts and thumping speakers, switched by distance too.
    k = 0
    for pz in [p for p in (2.5, 6.0, 9.5, 13.0) if p < end_z + 1]:
        for side in (-1, 1):
            lid = "light%d" % k
            objects.append({"id": lid, "name": "Light%d" % k, "position": [side * 2.35, 0, pz],
                            "components": [{"type": "QX_Optimization_ActivatedObjectUsingNode", "distanceToActivate": PROP_DISTANCE,
                                            "targetObject": "#player", "checkInterval": CHECK_INTERVAL}],
                            "children": [
                                mesh(lid + "Post", (0, 1.2, 0), capsule(0.04, 2.4), mats["rail"]),
                                {"id": lid + "Head", "name": "Head", "position": [0, 2.45, 0],
                                 "components": [{"type": "QX_Movement_BH_RotatorObject", "speed": 70 * side, "axis": [0, 1, 0],
                                                 "rotateType": "World"}],
                                 "children": [
                                     mesh(lid + "Lamp", (0, 0, 0.12), sphere(0.11), mats["edge"]),
                                     mesh(lid + "Beam", (0, -0.2, 0.55), capsule(0.06, 1.1, 0.22), mats["beam"], rotation=(-60, 0, 0))]}]})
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
    # Camera flashes from the crowd on both sides.
    for side in (-1, 1):
        objects.append(g.particles("flashes%d" % (side + 1), (side * 1.6, 1.65, end_z + 0.6), 14, 0.3, 0.0, 0.26,
                                   [("#FFFFFFFF", 0), ("#FFF7D0CC", 0.5), ("#FFFFFF00", 1)], 0.0, "Box", 1.0, box=[0.3, 0.5, 3.0]))
    # Screens: start, dressing hint, the walk with the name label, and the end.
    full = g.rect((0, 0), (1, 1))
    objects.append({"id": "events", "name": "EventSystem", "components": [{"type": "EventSystem"}, {"type": "UIInputModule"}]})
    objects.append({
        "id": "canvas", "name": "LevelCanvas", "rect": full,
        "components": [{"type": "Canvas", "sortingOrder": 10},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}],
        "children": [
            {"id": "tapPanel", "name": "TapToStart", "rect": full, "children": [
                g.text("tapTitle", "Tap to start!", 118, (0, -470), (1000, 170), style="Bold"),
                g.text("tapHint", "Dress %s for the runway" % model_name.title(), 58, (0, -720), (1000, 90)),
                # Below the HUD's plates, which cover the top of the screen.
                g.text("levelName", "RUNWAY %d" % number, 64, (0, -290), (600, 100), anchor=(0.5, 1), style="Bold"),
            ]},
            {"id": "dressPanel", "name": "Dressing", "active": False, "rect": full, "children": [
                g.text("dressHint", "Drag each piece onto %s!" % model_name.title(), 56, (0, -290), (1000, 90), anchor=(0.5, 1), style="Bold"),
            ]},
            {"id": "walkPanel", "name": "Walking", "active": False, "rect": full, "children": [
                g.text("nameLabel", model_name, 50, (0, 0), (420, 80), style="Bold"),
            ]},
        ]})
    objects.append({"id": "show", "name": "RunwayShow",
                    "components": [{"type": "RunwayShow", "selector": "#selector/WardrobeDropSelector", "model": "#player",
                                    "modelAnimator": "#player/Animator", "modelPursuer": "#player/QX_Movement_BH_Pursuer",
                                    "modelTweener": "#player/QX_Movement_TransformTweener",
                                    "bodyController": "#player/QX_Movement_BodyController",
                                    "walkPoint": "#walkPoint/QX_Movement_TransformTweener", "walkEnd": "#runwayEnd",
                                    "poseMark": "#poseMark", "walkTime": walk_time, "runwayCamera": "#runwayView/VirtualCamera",
                                    "finaleCamera": "#finaleView/VirtualCamera",
                                    "finale": "#finale", "finaleEffects": ["#confetti/ParticleSystem", "#flashes0/ParticleSystem", "#flashes2/ParticleSystem"],
                                    "uiPanel_TapToStart": "#tapPanel", "uiPanel_InGame": "#dressPanel",
                                    "uiPanel_Walking": "#walkPanel", "nameTag": "#nameTag"}]})
    economy_ui.runway_hud_room(objects)
    g.write_json("Scenes/%s.scene.json" % scene, {"objects": objects})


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
    }
    for i, c in enumerate(CROWD_COLOURS):
        m["crowd%d" % i] = g.material("Materials/Runway/Crowd%d" % i, c)
    for i, c in enumerate(SKIN_TONES):
        m["skin%d" % i] = g.material("Materials/Runway/Skin%d" % i, c)
    return m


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


def generate():
    walk_clip()
    mats = materials()
    stage()
    for number, entry in enumerate(LEVELS, start=1):
        level(number, *entry, mats)
    catalogue()
    print("wrote %d runway levels and the %s stage" % (len(LEVELS), STAGE))
