"""The tutorial of the first levels: the hand picture and its gestures, the caption, the guides by id and the
pulsing glow behind the next marker. Called from generate.py; writes its own sprite and animation files."""
import math

TUTORIAL_LEVELS = {1, 2}
HINT_IDLE_SECONDS = 3.0  # later levels: the hand comes only after the player has waited this long
# The caption's place, canvas units from the bottom: above the pose meter unless a dot or ring is there, else the
# lowest place up to the top bar that clears every dot and ring of the level as the pose view sees them.
CAPTION_LOW = 590
CAPTION_HIGH = 1598
CAPTION_HALF = 52
CAPTION_CLEARANCE = 30  # the drawn ring, with its symbol and pulse, is larger than its outline radius

HAND_SIZE = 230          # the hand picture in canvas reference units (1080 x 1920)
HAND_PIVOT = (0.40, 0.96)  # the fingertip, so the hand's point is where the gesture presses
SWIPE = 300


def hand_sprite(png):
    """A cartoon pointing hand: white with a dark outline, a sleeve cuff and a soft shadow."""
    n = 192
    w = 0.022  # outline width in units of the picture

    def capsule(px, py, ax, ay, bx, by, r):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - (ax + vx * t), py - (ay + vy * t)) - r

    def rbox(px, py, cx, cy, hx, hy, r):
        qx, qy = abs(px - cx) - hx + r, abs(py - cy) - hy + r
        return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r

    # Painted in order: later parts cover earlier ones, so the folded fingers and thumb keep their own lines.
    parts = [
        ("cuff", lambda x, y: rbox(x, y, 0.555, 0.915, 0.165, 0.075, 0.035)),
        ("skin", lambda x, y: rbox(x, y, 0.53, 0.70, 0.205, 0.175, 0.085)),
        ("skin", lambda x, y: capsule(x, y, 0.77, 0.585, 0.77, 0.64, 0.058)),
        ("skin", lambda x, y: capsule(x, y, 0.655, 0.545, 0.655, 0.61, 0.064)),
        ("skin", lambda x, y: capsule(x, y, 0.535, 0.515, 0.535, 0.59, 0.068)),
        ("skin", lambda x, y: capsule(x, y, 0.345, 0.705, 0.225, 0.565, 0.062)),
        ("skin", lambda x, y: capsule(x, y, 0.40, 0.095, 0.40, 0.60, 0.076)),
    ]
    fills = {"skin": (255, 255, 255), "cuff": (90, 196, 255)}
    line = (59, 29, 90)

    def union(x, y):
        return min(f(x, y) for _, f in parts)

    def pixel(ix, iy):
        x, y = (ix + 0.5) / n, (iy + 0.5) / n
        d = union(x, y)
        aa = 1.5 / n
        cover = max(0.0, min(1.0, 0.5 - d / aa))
        if cover <= 0.0:
            # A soft shadow below and to the right.
            s = union(x - 0.03, y - 0.035)
            a = max(0.0, min(1.0, 0.5 - s / 0.04)) * 0.28
            return (40, 20, 60, int(255 * a))
        colour = line
        for kind, f in parts:
            dp = f(x, y)
            if dp < 0.0:
                colour = line if dp > -w else fills[kind]
        if d > -w:
            colour = line
        return colour + (int(255 * cover),)

    png("Resources/Sprites/Hand.png", n, pixel)


def _track(path, prop, keys, member=None, interpolation="Smooth"):
    t = {"path": path, "property": prop, "interpolation": interpolation,
         "keys": [{"time": k[0], "value": list(k[1]) if isinstance(k[1], (list, tuple)) else [k[1]]} for k in keys]}
    if member:
        t["member"] = member
    return t


def _on(path, value=1):
    return _track(path, "Active", [(0, value)], interpolation="Step")


def _move(keys):
    return _track("HandPicture", "LocalPosition", [(t, (x, y, 0)) for t, x, y in keys])


def _press(keys):
    return _track("HandPicture", "LocalScale", [(t, (s, s, 1)) for t, s in keys])


def _fade(path, keys):
    return _track(path, "Float", keys, member="Image.color.a", interpolation="Linear")


def _ripple(at, length):
    """The ring that spreads from the fingertip when the hand presses."""
    return [_on("Ripple"),
            _track("Ripple", "LocalScale", [(0, (0.2, 0.2, 1)), (at, (0.2, 0.2, 1)), (min(length, at + 0.45), (1.35, 1.35, 1))]),
            _fade("Ripple", [(0, 0), (at, 0), (at + 0.02, 0.85), (min(length, at + 0.45), 0)])]


def _swipe(dx, dy):
    return [_on("HandPicture"),
            _move([(0, 0, 0), (0.3, 0, 0), (1.0, dx, dy), (1.5, dx, dy)]),
            _press([(0, 1.0), (0.22, 0.88), (1.05, 0.88), (1.25, 1.0)]),
            _fade("HandPicture", [(0, 0), (0.15, 1), (1.1, 1), (1.4, 0), (1.5, 0)])] + _ripple(0.22, 1.5)


def hand_animation(write_json):
    clips = {
        "Idle": (1.0, [_on("HandPicture", 0), _on("Ripple", 0)]),
        "HandTap": (1.0, [_on("HandPicture"), _fade("HandPicture", [(0, 1)]),
                          _move([(0, 45, -55), (0.3, 0, 0), (0.5, 0, 0), (0.8, 45, -55), (1.0, 45, -55)]),
                          _press([(0, 1.0), (0.3, 0.86), (0.5, 0.86), (0.75, 1.0)])] + _ripple(0.3, 1.0)),
        "HandTapandHold": (1.6, [_on("HandPicture"), _fade("HandPicture", [(0, 1)]),
                                 _move([(0, 45, -55), (0.3, 0, 0), (1.2, 0, 0), (1.45, 45, -55), (1.6, 45, -55)]),
                                 _press([(0, 1.0), (0.3, 0.86), (1.2, 0.86), (1.4, 1.0)])] + _ripple(0.3, 1.6)),
        "HandUp": (1.5, _swipe(0, SWIPE)),
        "HandLefttoRight": (1.5, _swipe(SWIPE, 0)),
        "HandRighttoLeft": (1.5, _swipe(-SWIPE, 0)),
        "HandInfinityIdle": (2.0, [_on("HandPicture"), _on("Ripple", 0), _fade("HandPicture", [(0, 1)]),
                                   _move([(i * 0.25, round(170 * math.sin(i * math.pi / 4), 1),
                                           round(70 * math.sin(i * math.pi / 2), 1)) for i in range(9)])]),
    }
    states = []
    for name, (length, tracks) in clips.items():
        write_json("Resources/Guides/Hand_%s.json" % name,
                   {"type": "AnimationClip", "length": length, "wrapMode": "Loop", "tracks": tracks})
        states.append({"name": name, "clip": "@Resources/Guides/Hand_%s" % name})
    write_json("Resources/Guides/HandController.json", {
        "type": "AnimatorController",
        "parameters": [{"name": "Reset", "type": "Trigger"}],
        "layers": [{"name": "Base Layer", "defaultState": "Idle", "ikPass": False, "states": states,
                    "anyStateTransitions": [{"destination": "Idle", "duration": 0,
                                             "conditions": [{"mode": "If", "parameter": "Reset"}]}]}]})


def write_assets(png, write_json):
    hand_sprite(png)
    hand_animation(write_json)


def caption_y(objects, limbs):
    """Where the caption clears every dot and ring of the level (canvas units from the bottom of the 1080 x 1920 area)."""
    import targets
    t = math.tan(math.radians(targets.CAMERA["fov"]) / 2)
    spans = []
    for o in _walk(objects):
        if o.get("id") in ["marker" + l for l in limbs] + ["handle" + l for l in limbs]:
            (_, sy), depth = targets.project(tuple(o["position"]))
            y, r = 960 + 960 * sy / t, targets.RING_RADIUS / depth / t * 960
            spans.append((y - r - CAPTION_CLEARANCE, y + r + CAPTION_CLEARANCE))
    for y in range(CAPTION_LOW, CAPTION_HIGH + 1, 2):
        if all(y + CAPTION_HALF <= low or y - CAPTION_HALF >= high for low, high in spans):
            return y
    raise ValueError("no place for the caption clears the dots and rings of levels posing %s" % limbs)


def _walk(objects):
    for o in objects:
        yield o
        yield from _walk(o.get("children", []))


def _ui(rect, text, y=CAPTION_LOW):
    hand = {
        "id": "guideHand", "name": "GuideHand", "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 0), (0, 0)),
        "components": [{"type": "QX_Guide_GuideWithTypeUI", "animator": "#guideHandAnim/Animator",
                        "instructions": "#captions/QX_Guide_Instructions"}],
        "children": [{"id": "guideHandAnim", "name": "Hand", "active": False, "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 0), (0, 0)),
                      "components": [{"type": "Animator", "controller": "@Resources/Guides/HandController"}],
                      "children": [
                          {"id": "guideRipple", "name": "Ripple", "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 0), (170, 170)),
                           "components": [{"type": "Image", "sprite": "@Resources/Sprites/Ring", "color": "#FFFFFF00",
                                           "raycastTarget": False}]},
                          {"id": "guideHandPicture", "name": "HandPicture",
                           "rect": rect((0.5, 0.5), (0.5, 0.5), (0, 0), (HAND_SIZE, HAND_SIZE), pivot=HAND_PIVOT),
                           "components": [{"type": "Image", "sprite": "@Resources/Sprites/Hand", "raycastTarget": False}]}]}]}
    caption = text("captionText", "", 56, (0, 0), (900, 104), style="Bold")
    captions = {
        "id": "captions", "name": "Captions", "rect": rect((0, 0), (1, 1)),
        "components": [{"type": "QX_Guide_Instructions", "TextBox": "#captionBox"}],
        "children": [{"id": "captionBox", "name": "Caption", "rect": rect((0.5, 0), (0.5, 0), (0, y), (920, 2 * CAPTION_HALF)),
                      "components": [{"type": "Image", "color": "#5B2A86F0", "raycastTarget": False}],
                      "children": [caption]}]}
    return [captions, hand]


def _pulse(objects, limb, colour):
    """A glow disc behind the limb's marker and the guide that pulses it."""
    marker = next(o for o in objects if o.get("id") == "marker" + limb)
    rgb = colour[:7]
    marker["components"].append({"type": "MarkerPulseGuide", "id": "Pulse_" + limb,
                                 "animator": "#glow%s/QX_Renderer_Material_MaterialAnimator" % limb})
    marker.setdefault("children", []).append({
        "id": "glow" + limb, "name": "Glow", "active": False, "position": [0, 0, -0.02], "rotation": [90, 0, 0],
        "components": [{"type": "MeshFilter", "shape": {"type": "Cylinder", "radius": 0.21, "height": 0.004, "segments": 40}},
                       {"type": "MeshRenderer", "sharedMaterials": ["@Resources/Materials/Guides/MarkerGlow_" + limb]},
                       {"type": "QX_Renderer_Material_MaterialAnimator", "endColor": rgb + "B3",
                        "endEmissionColor": rgb + "FF", "emission": True, "animDuration": 0.6, "animWaitTime": 0.15}]})
    return "Pulse_" + limb


def add_tutorial(level_number, objects, limbs, colours, material, rect, text):
    """Puts the lesson into a tutorial level, and the same guides as a hint after an idle wait into every other."""
    timing = {} if level_number in TUTORIAL_LEVELS else {"firstDelay": HINT_IDLE_SECONDS, "idleSeconds": HINT_IDLE_SECONDS}
    pulse_ids = []
    for limb in limbs:
        material("Materials/Guides/MarkerGlow_" + limb, colours[limb][:7] + "00", emission=colours[limb][:7] + "00",
                 transparent=True, shader="Unlit")
        pulse_ids.append(_pulse(objects, limb, colours[limb]))
    canvas = next(o for o in objects if o.get("id") == "canvas")
    # Under the pause panel and the fade, over the play panels.
    children = canvas["children"]
    at = next((i for i, c in enumerate(children) if c.get("id") in ("pause", "fade")), len(children))
    children[at:at] = _ui(rect, text, caption_y(objects, limbs))
    objects.append({"id": "guides", "name": "Guides", "children": [
        {"id": "dragGuide", "name": "DragGuide",
         "components": [{"type": "QX_Guide_GuideWithTypeUIActivator", "id": "DragGuide", "typeOfGuide": "HandLeftToRight"}]},
        {"id": "performGuide", "name": "PerformGuide",
         "components": [{"type": "QX_Guide_GuideWithTypeUIActivator", "id": "PerformGuide", "typeOfGuide": "HandTap"}]}],
        "components": [{"type": "QX_Guide_GuidesManager"},
                       {"type": "PoseTutorial", "dragGuideId": "DragGuide", "performGuideId": "PerformGuide",
                        "pulseGuideIds": pulse_ids, "dragGuide": "#dragGuide/QX_Guide_GuideWithTypeUIActivator",
                        "hand": "#guideHand", "performButton": "#perform"} | timing]})
