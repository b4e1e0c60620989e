"""Camera choreography and show effects of the pose levels: the virtual cameras with their codes, the brain on
the real camera, the director that switches views with the play, the win confetti and the beach sand.
Called from generate.py."""
import math

# (code, position, look-at point, field of view, roll): the opening is wide, the pose view is the framing the
# handles are laid out for, the show view takes in the backup figures, the lose view comes in low and tilted.
VIEWS = [
    ("Main", (2.6, 2.9, 9.6), (0.0, 1.05, -1.2), 50, 0),
    ("Secondary", None, None, 38, 0),
    ("Third", (-1.3, 1.5, 7.6), (0.0, 1.3, -1.6), 42, 0),
    ("LevelLose", (0.8, 0.85, 3.9), (0.0, 1.3, 0.0), 44, -7),
    # Over the end-of-level card: pitched down so the dancers go on dancing in the top third, above the card.
    ("LevelWin", (-0.6, 1.6, 8.5), (0.0, -1.62, -1.6), 42, 0),
]
OPENING_PRIORITY = 11
POSE_BLEND = 1.1
SHOW_BLEND = 1.5
LOSE_BLEND = 0.5
WIN_BLEND = 0.8

CONFETTI_COLOURS = ["#FF4FA3FF", "#FFE14FFF", "#4FD8FFFF", "#8A5CFFFF"]


def look_rotation(position, target, roll=0):
    """Euler degrees (pitch down positive, yaw from +Z) that point a camera at the target."""
    dx, dy, dz = (target[i] - position[i] for i in range(3))
    yaw = math.degrees(math.atan2(dx, dz))
    pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
    return [round(pitch, 2), round(yaw, 2), roll]


def add_cameras(objects):
    """Puts a brain on the level's camera and adds the views (the pose view where the camera stands) and the manager."""
    cam = next(o for o in objects if o.get("id") == "cam")
    pose_position, pose_rotation = cam["position"], cam["rotation"]
    cam["components"].append({"type": "CameraBrain", "defaultBlend": {"style": "Linear", "time": POSE_BLEND}})
    for code, position, target, fov, roll in VIEWS:
        if position is None:
            position, rotation = list(pose_position), list(pose_rotation)
        else:
            rotation = look_rotation(position, target, roll)
        priority = OPENING_PRIORITY if code == "Main" else 10
        objects.append({"id": "vcam" + code, "name": "VCam_" + code, "position": list(position), "rotation": rotation,
                        "components": [{"type": "VirtualCamera", "priority": priority, "lens": {"fieldOfView": fov}},
                                       {"type": "QX_Camera_CameraController", "cameraCode": code, "priority": priority}]})
    objects.append({"id": "cameraManager", "name": "CameraManager", "components": [{"type": "QX_Camera_CameraManager"}]})


def _burst(id_, position, rotation, colour, count, shape):
    comp = {
        "type": "ParticleSystem",
        "main": {"duration": 1, "loop": False, "startLifetime": 2.6, "startSpeed": 6.2, "startSize": 0.06,
                 "startColor": colour, "gravityModifier": 0.75, "playOnAwake": False, "simulationSpace": "World",
                 "maxParticles": count},
        "emission": {"enabled": True, "rateOverTime": 0, "bursts": [{"time": 0, "count": count}]},
        "shape": shape,
        "colorOverLifetime": {"enabled": True, "color": {"colorKeys": [{"color": "#FFFFFFFF", "time": 0},
                                                                         {"color": "#FFFFFFFF", "time": 0.8},
                                                                         {"color": "#FFFFFF00", "time": 1}]}},
        "sizeOverLifetime": {"enabled": True, "startMultiplier": 1, "endMultiplier": 0.6},
    }
    return {"id": id_, "name": id_, "position": list(position), "rotation": rotation, "components": [comp]}


def add_show_effects(objects, player_bones):
    """The win confetti (two cannons at the stage's front corners, one system per colour) and the sand at the
    feet, which only splashes where a floor tagged Sand is under a foot (the beach stage has one)."""
    systems = []
    children = []
    for side, x, yaw in (("L", -1.5, 28), ("R", 1.5, -28)):
        for k, colour in enumerate(CONFETTI_COLOURS):
            id_ = "confetti%s%d" % (side, k)
            shape = {"enabled": True, "shapeType": "Cone", "angle": 16, "radius": 0.08}
            children.append(_burst(id_, (x, 0.15, 0.9), [-62, yaw, 0], colour, 34, shape))
            systems.append("#%s/ParticleSystem" % id_)
    objects.append({"id": "confetti", "name": "WinConfetti", "children": children,
                    "components": [{"type": "QX_Effects_WinConfettiPlayer", "particles": systems}]})

    sand = []
    for side, x in (("Left", -0.11), ("Right", 0.11)):
        id_ = "sand" + side
        sand.append({"id": id_, "name": "Sand_" + side, "position": [x, 0.03, 0.02], "rotation": [-90, 0, 0],
                     "components": [
                         {"type": "ParticleSystem",
                          "main": {"duration": 1, "loop": True, "startLifetime": 0.6, "startSpeed": 1.5, "startSize": 0.075,
                                   "startColor": "#FFE6A6FF", "gravityModifier": 0.9, "playOnAwake": False,
                                   "simulationSpace": "World", "maxParticles": 60},
                          "emission": {"enabled": False, "rateOverTime": 40, "bursts": []},
                          "shape": {"enabled": True, "shapeType": "Cone", "angle": 38, "radius": 0.07},
                          "colorOverLifetime": {"enabled": True, "color": {"colorKeys": [
                              {"color": "#FFFFFFFF", "time": 0}, {"color": "#FFFFFF00", "time": 1}]}},
                          "sizeOverLifetime": {"enabled": True, "startMultiplier": 1, "endMultiplier": 0.4}},
                         {"type": "QX_Effects_ParticleFilterer", "layerMask": ["Environment"], "tagValuesToCheck": ["Sand"],
                          "radius": 0.13, "checkTransform": "#player/" + player_bones[side + "Foot"]}]})
    objects.append({"id": "sand", "name": "SandSplashes", "children": sand})
    show_starts = ["#%s/ParticleSystem" % s["id"] for s in sand]
    objects.append({"id": "director", "name": "ShowDirector",
                    "components": [{"type": "ShowDirector", "poseCamera": "Secondary", "poseBlendTime": POSE_BLEND,
                                    "showCamera": "Third", "showBlendTime": SHOW_BLEND,
                                    "loseCamera": "LevelLose", "loseBlendTime": LOSE_BLEND,
                                    "winCamera": "LevelWin", "winBlendTime": WIN_BLEND,
                                    "loseShakeAmplitude": 1.6, "loseShakeTime": 0.5,
                                    "showParticles": show_starts, "flash": "#showFlash/Image",
                                    "onRightShow": [{"target": "#confetti/QX_Effects_WinConfettiPlayer", "method": "Play"}]}]})


def environment_extras(short, objects):
    """The beach's sand is a floor the sand splashes recognise."""
    if short == "Beach":
        objects.append({"id": "sandFloor", "name": "SandFloor", "tag": "Sand", "layer": "Environment",
                        "position": [0, -0.05, -2.0], "components": [{"type": "BoxCollider", "size": [14, 0.1, 14]}]})
