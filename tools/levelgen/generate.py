#!/usr/bin/env python3
"""Writes the game's pose levels, environments and their sprites from the level table below.

The scene files are ordinary data files; this script only saves typing and keeps the levels consistent
(handle and marker placement follows the character's limb lengths so every marker is within reach).
Run from the repository root:  python3 tools/levelgen/generate.py
"""
import collections
import json
import math
import os

import appicon
import assetfiles
import icons
import cameras
import guides
import targets
import economy_ui
import photo
import poses
import devtools
import shadows
import shop
import stages
import stars

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "assets")

# Target poses: limb ends (wrists, ankles) of the character at the origin, by forward kinematics over the clips'
# bone angles (poses.py, which writes the clips; see Resources/Animation/Poses/README.md).
POSES = poses.ends()

# Limb roots (upper arm, upper leg) and lengths of the character, from its template.
LIMBS = {
    "LeftHand": {"root": (-0.20, 1.46), "length": 0.52, "start": (-0.27, 1.02),
                 "bone": "Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand", "ik": "Rig/LeftHandIK"},
    "RightHand": {"root": (0.20, 1.46), "length": 0.52, "start": (0.27, 1.02),
                  "bone": "Hips/Spine/Chest/RightShoulder/RightUpperArm/RightLowerArm/RightHand", "ik": "Rig/RightHandIK"},
    "LeftFoot": {"root": (-0.09, 0.94), "length": 0.85, "start": (-0.11, 0.16),
                 "bone": "Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot", "ik": "Rig/LeftFootIK"},
    "RightFoot": {"root": (0.09, 0.94), "length": 0.85, "start": (0.11, 0.16),
                  "bone": "Hips/RightUpperLeg/RightLowerLeg/RightFoot", "ik": "Rig/RightFootIK"},
}

HANDLE_Z = 0.15
REACH = 0.94  # markers stay inside this share of a limb's length, so the limb reaches them bent a little

# The right foot's ring is near-white: a purple one vanished on the studio's purple stage.
LIMB_COLOURS = {"LeftHand": "#FF5FA8FF", "RightHand": "#3FC8FFFF", "LeftFoot": "#FFC53DFF", "RightFoot": "#F2F0FFFF"}
SNAP_COLOUR = "#6BFF9EFF"

FIGURE_SPOTS = {
    2: [(-1.0, -2.0), (1.0, -2.0)],
    3: [(-1.0, -2.0), (1.0, -2.0), (0.62, -3.8)],
    4: [(-1.0, -2.0), (1.0, -2.0), (-0.62, -3.8), (0.62, -3.8)],
}

HANDS = ["LeftHand", "RightHand"]
ALL_LIMBS = HANDS + ["LeftFoot", "RightFoot"]

# The curve, in the order the pose levels are met (each Dance level, then a Party one, then a runway level): the first
# levels teach with both hands (the first two with the guide's hand), then a foot comes in, then all four limbs; the
# correct and snap distances shrink in four steps of six levels, and the second dance, met at the second level, comes
# back in about half of the later ones. Every level has its own target pose.
# correct: a Perform is right when every handle is nearer its marker than this; snap: a dragged handle this near
# snaps onto its marker; par: seconds from the first tap to Perform with every handle snapped, for 3 stars.
Level = collections.namedtuple("Level", "scene core pose limbs figures dance correct snap par")
LEVELS = [Level(*row) for row in [
    ("Level_Dance_01", "Dance", 7, HANDS, 2, "Dance1", 0.30, 0.12, 15),
    ("Level_Party_01", "Party", 2, HANDS, 2, "Dance2", 0.30, 0.12, 15),
    ("Level_Dance_02", "Dance", 11, HANDS, 2, "Dance1", 0.30, 0.12, 15),
    ("Level_Party_02", "Party", 12, HANDS, 2, "Dance1", 0.30, 0.12, 15),
    ("Level_Dance_03", "Dance", 5, HANDS, 3, "Dance2", 0.30, 0.12, 15),
    ("Level_Party_03", "Party", 14, HANDS, 3, "Dance1", 0.30, 0.12, 15),
    ("Level_Dance_04", "Dance", 1, HANDS, 3, "Dance2", 0.28, 0.11, 15),
    ("Level_Party_04", "Party", 13, HANDS, 3, "Dance1", 0.28, 0.11, 15),
    ("Level_Dance_05", "Dance", 6, HANDS, 3, "Dance2", 0.28, 0.11, 15),
    ("Level_Party_05", "Party", 8, HANDS + ["LeftFoot"], 3, "Dance1", 0.28, 0.11, 20),
    ("Level_Dance_06", "Dance", 15, HANDS, 3, "Dance1", 0.28, 0.11, 15),
    ("Level_Party_06", "Party", 19, HANDS + ["RightFoot"], 3, "Dance2", 0.28, 0.11, 20),
    ("Level_Dance_07", "Dance", 18, HANDS + ["LeftFoot"], 3, "Dance1", 0.25, 0.10, 20),
    ("Level_Party_07", "Party", 10, HANDS, 3, "Dance2", 0.25, 0.10, 15),
    ("Level_Dance_08", "Dance", 3, HANDS + ["RightFoot"], 4, "Dance2", 0.25, 0.10, 20),
    ("Level_Party_08", "Party", 16, HANDS, 4, "Dance1", 0.25, 0.10, 15),
    ("Level_Dance_09", "Dance", 9, ALL_LIMBS, 4, "Dance1", 0.25, 0.10, 25),
    ("Level_Party_09", "Party", 20, HANDS + ["LeftFoot"], 4, "Dance2", 0.25, 0.10, 20),
    ("Level_Dance_10", "Dance", 4, ALL_LIMBS, 4, "Dance2", 0.22, 0.09, 30),
    ("Level_Party_10", "Party", 21, HANDS + ["RightFoot"], 4, "Dance1", 0.22, 0.09, 25),
    ("Level_Dance_11", "Dance", 23, HANDS, 4, "Dance1", 0.22, 0.09, 20),
    ("Level_Party_11", "Party", 24, ALL_LIMBS, 4, "Dance2", 0.22, 0.09, 30),
    ("Level_Dance_12", "Dance", 22, ALL_LIMBS, 4, "Dance1", 0.22, 0.09, 30),
    ("Level_Party_12", "Party", 17, ALL_LIMBS, 4, "Dance2", 0.22, 0.09, 30),
]]


def check_curve(levels):
    """Each level has its own target pose, and the curve stays inside what the play and the stars expect."""
    seen = {}
    for entry in levels:
        if entry.pose in seen:
            raise ValueError("%s and %s share Pose_%02d" % (seen[entry.pose], entry.scene, entry.pose))
        seen[entry.pose] = entry.scene
        if not 15 <= entry.par <= 30:
            raise ValueError("%s: par %s s is outside 15 to 30 s" % (entry.scene, entry.par))
        if not 0 < entry.snap < entry.correct:
            raise ValueError("%s: snap distance %s must be below the correct distance %s" % (entry.scene, entry.snap, entry.correct))


ENVIRONMENTS = {
    "Env_Studio": {"sky": ("#8EC5FFFF", "#FFE3F1FF", "#F6D8E8FF"), "fog": "#FFE6F2FF", "density": 0.035,
                   "floor": "#E9C3DAFF", "stage": "#9C6BFFFF", "backdrop": "#FFB3D6FF", "accent": "#FFD35CFF",
                   "light": ("#FFF4E8FF", 1.05, [46, 160, 0])},
    "Env_Beach": {"sky": ("#4FB3FFFF", "#D9F3FFFF", "#FFE9B8FF"), "fog": "#DDF2FFFF", "density": 0.03,
                  "floor": "#FFE2A8FF", "stage": "#FF8A5CFF", "backdrop": "#3FD1C8FF", "accent": "#FF5F7AFF",
                  "light": ("#FFF1D6FF", 1.15, [52, 150, 0])},
    "Env_Neon": {"sky": ("#1B1446FF", "#6A2D8FFF", "#2A1A4AFF"), "fog": "#3B2164FF", "density": 0.05,
                 "floor": "#2C2252FF", "stage": "#FF3FA4FF", "backdrop": "#21104AFF", "accent": "#3FF2FFFF",
                 "light": ("#E9D9FFFF", 0.95, [40, 170, 0])},
}
ENVIRONMENTS.update(shop.STAGES)  # sold in the wardrobe; in the rotation once owned


write_json = assetfiles.write_json


def png(relative, size, pixel):
    """Writes a square RGBA PNG whose pixel(x, y) returns (r, g, b, a) in 0..255."""
    assetfiles.png(relative, size, size, pixel)


def sprites():
    n = 128
    def radial(x, y):
        dx, dy = (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
        return math.hypot(dx, dy)
    def smooth(edge0, edge1, v):
        t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
        return t * t * (3 - 2 * t)
    # Discs and rings carry a dark edge that the sprite's tint leaves dark, so they stand out on every stage.
    edge = (42, 15, 77)
    def mix(a, b, t):
        return tuple(int(round(a[i] + (b[i] - a[i]) * t)) for i in range(3))
    def disc(x, y):
        r = radial(x, y)
        a = 1 - smooth(0.90, 0.97, r)
        rim = smooth(0.62, 0.72, r)
        shade = 255 - 40 * rim
        rgb = mix((shade, shade, shade), edge, smooth(0.78, 0.83, r))
        return rgb + (int(255 * a),)
    def ring(x, y):
        r = radial(x, y)
        a = smooth(0.55, 0.60, r) * (1 - smooth(0.91, 0.97, r))
        band = smooth(0.63, 0.67, r) * (1 - smooth(0.85, 0.89, r))
        inner = 0.18 * (1 - smooth(0.0, 0.60, r))
        rgb = mix(edge, (255, 255, 255), band) if a > inner else (255, 255, 255)
        return rgb + (int(255 * max(a, inner)),)
    def spark(x, y):
        r = radial(x, y)
        a = (1 - smooth(0.0, 1.0, r)) ** 1.5
        return (255, 255, 255, int(255 * a))
    png("Resources/Sprites/Disc.png", n, disc)
    png("Resources/Sprites/Ring.png", n, ring)
    png("Resources/Sprites/Spark.png", 64, spark)


def reachable(limb, point):
    """Pulls a target towards the limb's root until it lies within reach in the handle plane."""
    rx, ry = LIMBS[limb]["root"]
    length = LIMBS[limb]["length"] * REACH
    planar = math.sqrt(max(0.0, length * length - HANDLE_Z * HANDLE_Z))
    dx, dy = point[0] - rx, point[1] - ry
    d = math.hypot(dx, dy)
    if d <= planar:
        return point
    k = planar / d
    return (round(rx + dx * k, 3), round(ry + dy * k, 3))


def material(relative, color, emission=None, transparent=False, shader="Lit"):
    colors = [{"name": "_Color", "value": color}]
    data = {"type": "Material", "shader": shader, "colors": colors}
    if emission:
        colors.append({"name": "_EmissionColor", "value": emission})
        data["keywords"] = ["_EMISSION"]
    if transparent:
        data["transparent"] = True
    write_json("Resources/" + relative + ".json", data)
    return "@Resources/" + relative


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=None):
    r = {"anchorMin": list(anchor_min), "anchorMax": list(anchor_max), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot:
        r["pivot"] = list(pivot)
    return r


# Captions say what the screen shows: the dots appear only after the first tap.
START_HINT = "Then drag each dot onto its ring"
# The closeness meter's own label; the instructions are the tutorial's captions alone.
METER_LABEL = "POSE MATCH"
METER_PLATE = "#2A1446D9"
METER_FILL = "#FFD93DFF"

# Captions are light with a dark edge, so they read on every stage (at least 4.5:1 against the edge).
TEXT_EDGE = "#2A0F4DFF"


def text(id_, value, size, pos, box, color="#FFFFFFFF", anchor=(0.5, 0.5), style=None, edge=TEXT_EDGE, role=None):
    """A caption; with a role, its size and weight are the style file's (size here sets its edge)."""
    comp = {"type": "Text", "text": value, "fontSize": size, "alignment": "MiddleCenter", "color": color, "raycastTarget": False}
    if style:
        comp["fontStyle"] = style
    components = [comp]
    if role:
        components.append({"type": "UiStyled", "role": role})
    if edge:
        width = max(4, round(size / 14))
        # A dark caption gets a light edge instead, so the edge always stands apart from the letters.
        if targets.contrast(color, edge) < 4.5:
            edge = "#FFFFFFFF"
        components.append({"type": "Outline", "effectColor": edge, "effectDistance": [width, -width]})
    return {"id": id_, "name": id_, "rect": rect(anchor, anchor, pos, box), "components": components}


def particles(id_, position, count, life, speed, size, colors, gravity, shape, radius, box=None):
    keys = [{"color": c, "time": t} for c, t in colors]
    comp = {
        "type": "ParticleSystem",
        "main": {"duration": 1, "loop": False, "startLifetime": life, "startSpeed": speed, "startSize": size,
                 "startColor": "#FFFFFFFF", "gravityModifier": gravity, "playOnAwake": False,
                 "simulationSpace": "World", "maxParticles": count * 2},
        "emission": {"enabled": True, "rateOverTime": 0, "bursts": [{"time": 0, "count": count}]},
        "shape": {"enabled": True, "shapeType": shape, "radius": radius},
        "colorOverLifetime": {"enabled": True, "color": {"colorKeys": keys}},
        "sizeOverLifetime": {"enabled": True, "startMultiplier": 1, "endMultiplier": 0.2},
    }
    if box:
        comp["shape"]["boxSize"] = box
    return {"id": id_, "name": id_, "position": list(position), "components": [comp]}


# Outfits of Resources/Makeover/CharactersData (Character1..8); glasses are not in the outfit record, so each
# outfit's glasses are chosen here and every character in that outfit wears the same.
OUTFIT_COUNT = 8
OUTFIT_GLASSES = {2: "Glasses_02", 5: "Glasses_01", 7: "Glasses_02", 8: "Glasses_01"}


def player_outfit(level_number):
    return (level_number - 1) % OUTFIT_COUNT + 1


def figure_outfit(level_number, index):
    # Steps of 3 (coprime to 8) keep the figures out of the player's outfit and apart from each other.
    return (player_outfit(level_number) - 1 + 3 * (index + 1)) % OUTFIT_COUNT + 1


def dress(outfit):
    component = {"type": "DressOnLoad", "outfitType": "Character%d" % outfit}
    if outfit in OUTFIT_GLASSES:
        component["glassesId"] = OUTFIT_GLASSES[outfit]
    return component


def button(id_, label, pos, size, role, method, target="#pause/PausePanel"):
    """A button in the style's look (role: its box in assets/Resources/UI/Style.json) that squashes when pressed."""
    return {"id": id_, "name": id_, "rect": rect((0.5, 0.5), (0.5, 0.5), pos, size),
            "components": [{"type": "Image", "color": "#FFFFFFFF"}] + economy_ui.styled(role) +
                          [{"type": "Button", "onClick": [{"target": target, "method": method}]}, {"type": "PressSquash"}],
            "children": [text(id_ + "Text", label, 72, (0, 0), size, style="Bold", role="button")]}


def sound_switch(id_, music, x):
    """A pause-panel switch for every sound or the music alone; its label says the current state."""
    what = "Music" if music else "Sound"
    b = button(id_, what + ": On", (x, 0), (310, 120), "toggle", "UIButton_Toggle", target="#%s/SoundSwitch" % id_)
    b["components"].append({"type": "SoundSwitch", "music": music, "label": "#%sText/Text" % id_,
                            "onText": what + ": On", "offText": what + ": Off"})
    b["children"][0]["components"][0]["fontSize"] = 56
    next(c for c in b["children"][0]["components"] if c["type"] == "UiStyled")["role"] = "small"
    return b


SYMBOL_INK = "#2A1446E6"


def limb_symbol(id_, limb, scale, colour, order):
    """A hand or a foot drawn on a dot or inside a ring."""
    kind = "Foot" if limb.endswith("Foot") else "Hand"
    return {"id": id_, "name": "Symbol", "scale": [scale, scale, scale],
            "components": [{"type": "SpriteRenderer", "sprite": "@Resources/Sprites/Limb" + kind, "color": colour,
                            "billboard": True, "sortingOrder": order}]}


backdrop = economy_ui.backdrop


def pause_ui():
    """The pause button (top right, under the coins) and the pause panel it opens; Esc opens it too. Its own canvas
    sorts above every screen, so the button can always be pressed and the panel dims everything under it."""
    full = rect((0, 0), (1, 1))
    return {"id": "pause", "name": "PauseCanvas", "rect": full,
            "components": [{"type": "Canvas", "sortingOrder": 1000},
                           {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920],
                            "matchWidthOrHeight": 0.5},
                           {"type": "PausePanel", "panel": "#pausePanel", "pauseButton": "#pauseButton",
                            "settingsSlot": "#pauseSettings"}],
            "children": [
                # Under the coin counter, matching the speaker button under the level label.
                {"id": "pauseButton", "name": "PauseButton", "rect": rect((1, 1), (1, 1), (-80, -190), (96, 96)),
                 "components": [{"type": "Image", "color": "#FFFFFFFF"}] + economy_ui.styled("hud") +
                               [{"type": "PauseButton", "pausePanel": "#pause/PausePanel"}],
                 "children": [economy_ui.icon("pauseIcon", "Pause", (0, 0), 56)]},
                {"id": "pausePanel", "name": "PausePanel", "active": False, "rect": full,
                 "components": [{"type": "ModalScreen", "title": "Pause", "alwaysOnTop": True}],
                 "children": [
                     # The backdrop takes every press, so nothing behind the panel reacts.
                     backdrop("pauseBackdrop", "#14062BCC"),
                     # The card pops in as the panel opens; a press ends the pop at once.
                     {"id": "pauseCard", "name": "Card", "rect": full,
                      "components": [{"type": "ScreenTransition", "role": "pop"}], "children": [
                         {"id": "pausePlate", "name": "Plate", "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 0), (820, 1080)),
                          "components": [{"type": "Image", "color": "#FFFFFFFF", "raycastTarget": False}]
                                        + economy_ui.styled("panel", header=230)},
                         text("pauseTitle", "Paused", 110, (0, 425), (800, 170), style="Bold", role="header"),
                         {"id": "pauseSettings", "name": "SettingsSlot", "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 215), (640, 120)),
                          "children": [sound_switch("soundSwitch", False, -165), sound_switch("musicSwitch", True, 165)]},
                         button("resume", "Resume", (0, 40), (640, 160), "primary", "UIButton_Resume"),
                         button("restart", "Restart level", (0, -160), (640, 160), "accent", "UIButton_Restart"),
                         button("quit", "Quit", (0, -360), (640, 160), "secondary", "UIButton_Quit"),
                     ]},
                 ]},
            ]}


def level(level_number, scene, core, pose_index, limbs, figure_count, dance, correct, snap, par_seconds):
    pose = POSES[pose_index]
    objects = [
        {"id": "cam", "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.22, 5.6], "rotation": [4, 180, 0],
         "components": [{"type": "Camera", "fieldOfView": 38, "clearFlags": "Skybox"}, {"type": "CameraSystem"}]},
        {"id": "drag", "name": "DragSurface", "layer": "DragSurface", "position": [0, 1.0, HANDLE_Z],
         "components": [{"type": "BoxCollider", "size": [12, 8, 0.01]}]},
    ]
    overrides = {}
    handles = []
    markers = {limb: reachable(limb, targets.marker_point(limb, pose[limb])) for limb in limbs}
    for limb in limbs:
        info = LIMBS[limb]
        colour = LIMB_COLOURS[limb]
        overrides[info["ik"]] = {"components": {"TwoBoneIKConstraint": {"target": "#handle" + limb}}}
        mx, my = markers[limb]
        sx, sy = targets.start_point(limb, markers[limb], reachable)
        objects.append({
            "id": "marker" + limb, "name": "Marker_" + limb, "position": [mx, my, HANDLE_Z],
            "components": [{"type": "IKIndicator", "_circleTransform": "#ring" + limb}],
            "children": [{"id": "ring" + limb, "name": "Ring", "scale": [0.3, 0.3, 0.3],
                          "components": [{"type": "SpriteRenderer", "sprite": "@Resources/Sprites/Ring", "color": colour[:7] + "E6",
                                          "billboard": True}],
                          "children": [limb_symbol("ringSymbol" + limb, limb, 0.42, colour[:7] + "E6", 1)]}]})
        objects.append({
            "id": "handle" + limb, "name": "Handle_" + limb, "layer": "IKTarget", "active": False,
            "position": [sx, sy, HANDLE_Z],
            "components": [{"type": "SphereCollider", "radius": 0.15},
                           {"type": "IKTarget", "indicatorTransform": "#marker" + limb,
                            "boneTransform": "#player/" + info["bone"], "_sprite": "#disc" + limb + "/SpriteRenderer",
                            # The dot keeps its ring's colour all the way; the ring flashes when it snaps.
                            "startColor": colour, "endColor": colour, "attachTheRig": True}],
            "children": [{"id": "disc" + limb, "name": "Disc", "scale": [0.2, 0.2, 0.2],
                          "components": [{"type": "SpriteRenderer", "sprite": "@Resources/Sprites/Disc", "color": colour,
                                          "billboard": True, "sortingOrder": 2}],
                          "children": [limb_symbol("discSymbol" + limb, limb, 0.62, SYMBOL_INK, 3)]}]})
        handles.append("#handle" + limb + "/IKTarget")
    objects.append({"id": "player", "template": "Characters/Dancer", "name": "Player", "position": [0, 0, 0],
                    "components": [{"type": "AnimEventController", "isActive": True},
                                   dress(player_outfit(level_number))], "overrides": overrides})
    figures = []
    for i, (fx, fz) in enumerate(targets.figure_spots(figure_count, list(markers.values()), HANDLE_Z, pose)):
        fid = "figure%d" % (i + 1)
        objects.append({"id": fid, "template": "Characters/Dancer", "name": "Figure%d" % (i + 1), "position": [fx, 0, fz],
                        # An inactive relay: the figures dance the same clips, but only the player's relay owns the result.
                        "components": [dress(figure_outfit(level_number, i)), {"type": "AnimEventController", "isActive": False}],
                        "overrides": {"": {"components": {"Animator": {
                            "controller": "@Resources/Animation/Figures/Figure_Pose_%02d" % pose_index}}}}})
        figures.append("#%s/Animator" % fid)
    # The snap burst: PlayFeedback moves it onto the ring that snapped and tints it with the ring's colour.
    objects.append(particles("pfxCorrect", (0, 1.25, 0.6), 26, 0.55, 1.4, 0.07,
                             [("#FFFFFFFF", 0), ("#FFFFFFCC", 0.6), ("#FFFFFF00", 1)], 0.3, "Sphere", 0.08))
    objects.append(particles("pfxRight", (0, 2.45, -0.2), 160, 2.8, 0.6, 0.1,
                             [("#FF4FA3FF", 0), ("#FFE14FFF", 0.35), ("#4FD8FFFF", 0.7), ("#8A5CFFFF", 1)], 0.25, "Box", 1.0,
                             box=[3.4, 0.2, 1.5]))
    objects.append(particles("pfxWrong", (0, 0.25, 0.4), 40, 1.4, 0.8, 0.35,
                             [("#9A9AB0CC", 0), ("#6E6E80AA", 0.5), ("#50506000", 1)], -0.05, "Sphere", 0.4))
    objects.append({"id": "events", "name": "EventSystem", "components": [{"type": "EventSystem"}, {"type": "UIInputModule"}]})
    full = rect((0, 0), (1, 1))
    objects.append({
        "id": "canvas", "name": "LevelCanvas", "rect": full,
        "components": [{"type": "Canvas", "sortingOrder": 10},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}],
        "children": [
            # The tap that starts the level sends this screen away while the play screen rises in under it.
            economy_ui.with_exit({"id": "tapPanel", "name": "TapToStart", "rect": full, "children": [
                economy_ui.with_transition(text("tapTitle", "Tap to start!", 118, (0, -470), (1000, 170), style="Bold"), "pop"),
                text("tapHint", START_HINT, 58, (0, -720), (1000, 90)),
                text("levelName", "LEVEL %d" % level_number, 64, (0, -150), (600, 100), anchor=(0.5, 1), style="Bold"),
            ]}),
            economy_ui.with_transition({"id": "gamePanel", "name": "InGame", "active": False, "rect": full, "children": [
                text("meterLabel", METER_LABEL, 42, (0, -120), (760, 64), anchor=(0.5, 1), style="Bold"),
                {"id": "slider", "name": "PoseMeter", "rect": rect((0.5, 1), (0.5, 1), (0, -215), (760, 54)),
                 "components": [{"type": "Image", "color": METER_PLATE, "raycastTarget": False}] + economy_ui.styled("meter") +
                               [{"type": "Slider", "fillRect": "#sliderFill", "interactable": False}],
                 "children": [{"id": "sliderFill", "name": "Fill", "rect": rect((0, 0), (0, 1), (0, 0), (0, 0), pivot=(0, 0.5)),
                               "components": [{"type": "Image", "color": METER_FILL, "raycastTarget": False}]
                                             + economy_ui.styled("meterFill")}]},
                # The main action: the largest, brightest button. It rises in with the panel, and takes a press where
                # it rests from the first frame of play.
                {"id": "perform", "name": "PerformButton", "rect": rect((0.5, 0), (0.5, 0), (0, 230), (680, 200)),
                 "components": [{"type": "Image", "color": "#FFFFFFFF"}] + economy_ui.styled("hero") +
                               [{"type": "Button", "onClick": [{"target": "#play/PlaySystem", "method": "UIButton_Perform"}]},
                                {"type": "PressSquash"}],
                 "children": [text("performText", "PERFORM!", 100, (0, 4), (680, 200), style="Bold", role="hero")]},
            ]}, "slideUp"),
            # The flash of a right show's verdict, over the scene and under the pause panel's fade.
            {"id": "showFlash", "name": "ShowFlash", "active": False, "rect": full,
             "components": [{"type": "Image", "color": "#FFFFFFFF", "raycastTarget": False}, {"type": "FillWindow"}]},
            # Last, so it covers everything while the level fades in.
            {"id": "fade", "name": "FadeIn", "rect": full,
             "components": [{"type": "Image", "color": TEXT_EDGE, "raycastTarget": False}, {"type": "FillWindow"}]},
        ]})
    objects.append(pause_ui())
    objects.append({
        "id": "play", "name": "PlaySystem",
        "components": [{"type": "PlaySystem", "_camera": "#cam/Camera", "_layerMaskIKTarget": ["IKTarget"],
                        "_layermaskDrag": ["DragSurface"], "_animatorPlayer": "#player/Animator", "rig": "#player/Rig:Rig",
                        "slider": "#slider/Slider", "pfx_Correct": "#pfxCorrect/ParticleSystem",
                        "pfx_CompletedCorrect": "#pfxRight/ParticleSystem", "pfx_CompletedWrong": "#pfxWrong/ParticleSystem",
                        "uiPanel_TapToStart": "#tapPanel", "uiPanel_InGame": "#gamePanel", "_animators": figures,
                        "ikTargets": handles, "danceType": dance, "animationSpeed": 1, "playFalseAnimationOnFail": True,
                        "maxCorrectDistance": correct, "snapDistance": snap},
                       {"type": "PlayFeedback", "snapBurst": "#pfxCorrect/ParticleSystem", "snapColour": SNAP_COLOUR,
                        "fade": "#fade/Image"},
                       stars.clock(par_seconds)]})
    cameras.add_cameras(objects)
    cameras.add_show_effects(objects, {limb: info["bone"] for limb, info in LIMBS.items()})
    guides.add_tutorial(level_number, objects, limbs, LIMB_COLOURS, material, rect, text)
    economy_ui.level_hud_room(objects)
    photo.add_photo_booth(objects)
    devtools.add_snap_gizmos(objects, snap, LIMB_COLOURS)
    write_json("Scenes/%s.scene.json" % scene, {"objects": objects})


def environment(name, env):
    short = name.split("_")[1]
    top, horizon, bottom = env["sky"]
    sky = "Resources/Materials/Env/%s_Sky" % short
    write_json(sky + ".json", {"type": "Material", "shader": "Skybox", "colors": [
        {"name": "_TopColor", "value": top}, {"name": "_HorizonColor", "value": horizon}, {"name": "_BottomColor", "value": bottom}]})
    stage = material("Materials/Env/%s_Stage" % short, env["stage"])
    accent = material("Materials/Env/%s_Accent" % short, env["accent"], emission=env["accent"][:7] + "66")
    light_colour, intensity, rotation = env["light"]
    def shape(id_, position, shape_def, mat, rotation=None, scale=None):
        o = {"id": id_, "name": id_, "position": list(position),
             "components": [{"type": "MeshFilter", "shape": shape_def}, {"type": "MeshRenderer", "sharedMaterials": [mat]}]}
        if rotation:
            o["rotation"] = rotation
        if scale:
            o["scale"] = scale
        return o
    objects = [
        {"id": "sun", "name": "Sun", "rotation": rotation, "components": [{"type": "Light", "color": light_colour, "intensity": intensity}]},
        {"id": "settings", "name": "EnvironmentSettings",
         "components": [{"type": "QX_SceneManagement_EnvironmentSettingsSetter", "executeTime": "Boot", "fog": True,
                         "fogDensity": env["density"], "fogColor": env["fog"], "fogMode": "ExponentialSquared",
                         "changeSkybox": True, "skybox": "@" + sky, "rimColor": stages.RIM[short]},
                        {"type": "QX_SceneManagement_ScenePreparer", "executeTime": "Boot", "cleanCamera": True}]},
        {"id": "music", "name": "StageMusic", "components": [{"type": "StageMusic", "loop": "music_" + short.lower()}]},
        shape("Stage", (0, -0.02, -0.9), {"type": "Cylinder", "radius": 2.3, "height": 0.06, "segments": 64}, stage),
        shape("StageRim", (0, 0.0, -0.9), {"type": "Torus", "radius": 2.3, "thickness": 0.05, "segments": 72}, accent, rotation=[90, 0, 0]),
    ]
    stages.dress(short, env, objects, material)
    cameras.environment_extras(short, objects)
    write_json("Scenes/%s.scene.json" % name, {"objects": objects})
    if name in shop.STAGES:
        shop.stage_view(name, horizon, [o for o in objects if any(c["type"] == "MeshRenderer" for c in o.get("components", []))])


def catalogue():
    levels = {"Dance": [], "Party": []}
    for scene, core, *_ in LEVELS:
        levels[core].append(scene)
    for core, names in levels.items():
        write_json("Resources/SceneManagementData/CoreDatas/Core_%s.json" % core, {
            "type": "QX_SceneManagement_CoreScenesData", "environmentScenes": [], "uiScenes": [],
            "coreProgressions": [{"scene": {"sceneName": n}} for n in names]})
    build_path = os.path.join(ROOT, "Scenes", "BuildList.json")
    with open(build_path, encoding="utf-8") as f:
        build = json.load(f)["scenes"]
    fixed = [s for s in build if not s.startswith("Level_") and not s.startswith("Env_")]
    envs = list(ENVIRONMENTS)
    build = fixed + envs + [s for s, *_ in LEVELS]
    write_json("Scenes/BuildList.json", {"scenes": build})
    main_path = os.path.join(ROOT, "Resources", "SceneManagementData", "MainScenesData.json")
    with open(main_path, encoding="utf-8") as f:
        main = json.load(f)
    main["environmentScenes"] = [{"sceneName": e} for e in envs]
    write_json("Resources/SceneManagementData/MainScenesData.json", main)


RING_EDGE = "#2A0F4DFF"  # the dark edge baked into the ring and disc sprites (sprites(): edge)


if __name__ == "__main__":
    targets.check_ring_colours(LIMB_COLOURS, RING_EDGE, ENVIRONMENTS)
    if targets.contrast(METER_FILL, METER_PLATE[:7] + "FF") < 3.0:
        raise ValueError("the pose meter's fill does not stand out from its plate")
    check_curve(LEVELS)
    poses.write()
    sprites()
    icons.write(png)
    appicon.write(png)
    shadows.write_atlas()
    guides.write_assets(png, write_json)
    for name, env in ENVIRONMENTS.items():
        environment(name, env)
    for number, entry in enumerate(LEVELS, start=1):
        level(number, *entry)
    catalogue()
    import runway  # the runway level family: its own core, stage and levels
    runway.generate()
    economy_ui.write_all()
    print("wrote %d levels and %d environments" % (len(LEVELS), len(ENVIRONMENTS)))
