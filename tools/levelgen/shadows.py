"""Contact shadows of the generated scenes, and the shadow atlas they are cut from.

Every scene the generator writes goes through apply() (assetfiles.write_json calls it): the stage's light casts soft
shadows (contact shadows show only while the main light casts any, as dark as its shadow strength); floors receive
shadows and cast none; trims lying on a floor, see-through meshes and sprites do neither; everything else casts and
receives none; and each prop that stands on (or near) the floor gets a PropShadow, the soft shadow that the game
places under it. Characters get theirs from the dancer template (ContactShadow).
"""
import json
import math
import os

import assetfiles

ATLAS = "@Resources/Sprites/Shadows"
FLOORS = {"Floor", "Stage", "RunwayFloor", "Runway", "PodiumTop"}
TRIMS = {"StageRim", "RunwayEdge-1", "RunwayEdge1", "PodiumRim"}
FADE_HEIGHT = 1.2  # PropShadow.fadeHeight: a prop whose lowest point is higher casts nothing
RENDERERS = ("MeshRenderer", "SkinnedMeshRenderer")

_transparent = {}


def write_atlas():
    """A 256x128 atlas: a soft disc on the left half, a soft rounded square on the right, black with alpha."""
    n = 128

    def smooth(edge0, edge1, v):
        t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
        return t * t * (3 - 2 * t)

    def pixel(x, y):
        half, px = divmod(x, n)
        u, v = (px + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
        if half == 0:
            a = (1 - smooth(0.15, 1.0, math.hypot(u, v))) ** 1.6
        else:
            r = (abs(u) ** 6 + abs(v) ** 6) ** (1 / 6)
            a = (1 - smooth(0.3, 1.0, r)) ** 1.5
        return (0, 0, 0, int(255 * a))

    assetfiles.png("Resources/Sprites/Shadows.png", 2 * n, n, pixel)


def _is_transparent(material):
    if material not in _transparent:
        path = os.path.join(assetfiles.ROOT, material.replace("@", "", 1) + ".json")
        try:
            with open(path, encoding="utf-8") as f:
                _transparent[material] = bool(json.load(f).get("transparent"))
        except OSError:
            _transparent[material] = False
    return _transparent[material]


def _set_modes(o):
    """Sets both modes on every renderer of o (and soft shadows on its light); returns True when one of them casts."""
    casts = False
    for c in o.get("components", []):
        kind = c.get("type")
        if kind == "Light":
            c.setdefault("shadows", "Soft")
        elif kind == "SpriteRenderer":
            c["shadowCastingMode"], c["receiveShadows"] = "Off", False
        elif kind in RENDERERS:
            name = o.get("name", o.get("id"))
            if name in FLOORS:
                c["shadowCastingMode"], c["receiveShadows"] = "Off", True
            elif name in TRIMS or any(_is_transparent(m) for m in c.get("sharedMaterials", [])):
                c["shadowCastingMode"], c["receiveShadows"] = "Off", False
            else:
                c["receiveShadows"] = False
                casts = casts or c.get("shadowCastingMode", "On") != "Off"
    return casts


def _half_height(shape):
    kind = shape.get("type")
    if kind == "Box":
        return shape.get("size", [1, 1, 1])[1] / 2
    if kind in ("Capsule", "Cylinder"):
        return shape.get("height", 1) / 2
    return shape.get("radius", 0.5)


def _lowest(o, y):
    """The approximate lowest point of o's casting meshes (rotations ignored), or None when nothing casts."""
    y += o.get("position", [0, 0, 0])[1]
    low = None
    shape = next((c.get("shape") for c in o.get("components", []) if c.get("type") == "MeshFilter"), None)
    casting = any(c.get("type") in RENDERERS and c.get("shadowCastingMode", "On") != "Off" for c in o.get("components", []))
    if casting and shape and shape.get("type") != "Torus":
        low = y - _half_height(shape) * o.get("scale", [1, 1, 1])[1]
    for child in o.get("children", []):
        c = _lowest(child, y)
        if c is not None and (low is None or c < low):
            low = c
    return low


def _walk(objects, y):
    for o in objects:
        _modes(o)
        if "template" in o:
            continue
        if not o.get("components") and o.get("children"):
            # A plain group: its children are the props.
            _walk(o["children"], y + o.get("position", [0, 0, 0])[1])
            continue
        low = _lowest(o, y)
        if low is None or low > FADE_HEIGHT:
            continue
        if not any(c.get("type") == "PropShadow" for c in o["components"]):
            o["components"].append({"type": "PropShadow", "shadowSprite": ATLAS})


def _modes(o):
    _set_modes(o)
    for child in o.get("children", []):
        _modes(child)


def apply(objects):
    """Sets the shadow modes of every renderer and adds a PropShadow to each prop near the floor."""
    _walk(objects, 0.0)
