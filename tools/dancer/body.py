#!/usr/bin/env python3
"""Writes the dancer's smooth body and its swept garments into assets/Templates/Characters/Dancer.json.

The body is one BodySurface (rings swept along the bones, smoothed and skinned when the character loads); every
shirt and pants variant is a SurfaceGarment over it, plus a few rigid trims parented to the bones they sit on.
Run it again after changing the tables below: it replaces the objects it owns and keeps everything else
(head, face, hair, glasses, shoes, rig).
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
TEMPLATE = os.path.join(HERE, "..", "..", "assets", "Templates", "Characters", "Dancer.json")
MAT = "@Resources/Materials/"

# Pieces of the old jointed figure that the body replaces.
OLD_SKIN = {"Neck_Skin", "Shoulder_Skin", "UpperArm_Skin", "Elbow_Skin", "LowerArm_Skin", "Wrist_Skin", "Palm_Skin",
            "Thumb_Skin", "Ankle_Skin"}
GARMENT_PREFIXES = ("Shirt_", "Pants_")
ARM_LIFT = 30  # degrees the arms are raised while the surface is modelled


def ring(bone, center, size, weights=None, left=None, right=None):
    r = {"bone": bone, "center": list(center), "size": list(size)}
    if weights:
        r["weights"] = weights
    if left:
        r["leftWeights"] = left
    if right:
        r["rightWeights"] = right
    return r


def trunk():
    return {"name": "Trunk", "rings": [
        ring("Hips", (0, -0.10, 0.0), (0.122, 0.086)),
        ring("Hips", (0, -0.01, -0.008), (0.142, 0.100)),
        ring("Spine", (0, 0.00, 0.0), (0.110, 0.080), {"Spine": 0.6, "Hips": 0.4}),
        ring("Spine", (0, 0.12, 0.006), (0.128, 0.088), {"Spine": 0.5, "Chest": 0.5}),
        ring("Chest", (0, 0.06, 0.004), (0.144, 0.088)),
        ring("Chest", (0, 0.18, 0.0), (0.104, 0.068)),
    ]}


def neck():
    return {"name": "Neck", "parent": "Trunk", "attachBone": "Chest", "attachAt": [0, 0.2, 0], "rings": [
        ring("Neck", (0, 0.03, 0), (0.050, 0.047), {"Neck": 0.7, "Chest": 0.3}),
        ring("Head", (0, 0.07, 0), (0.046, 0.044), {"Head": 1.0}),
    ]}


def arm(side):
    s = 1 if side == "Right" else -1
    u, l, h, sh = side + "UpperArm", side + "LowerArm", side + "Hand", side + "Shoulder"
    return {"name": side + "Arm", "parent": "Trunk", "attachBone": "Chest", "attachAt": [0.16 * s, 0.11, 0], "rings": [
        ring(u, (0, 0.0, 0), (0.050, 0.050), {u: 0.5, sh: 0.3, "Chest": 0.2}),
        ring(u, (0, -0.12, 0), (0.049, 0.048), {u: 1.0}),
        ring(l, (0, 0.0, 0), (0.044, 0.044), {u: 0.5, l: 0.5}),
        ring(l, (0, -0.12, 0), (0.041, 0.040), {l: 1.0}),
        ring(l, (0, -0.225, 0), (0.032, 0.032), {l: 0.6, h: 0.4}),
        ring(h, (0, -0.035, 0), (0.029, 0.039), {h: 1.0}),
        ring(h, (0, -0.075, 0), (0.028, 0.043), {h: 1.0}),
        ring(h, (0, -0.102, 0), (0.024, 0.040), {h: 1.0}),
    ], "endSplit": 3}


def thumb(side):
    h = side + "Hand"
    return {"name": side + "Thumb", "parent": side + "Arm", "attachBone": h, "attachAt": [0, -0.055, 0.04], "rings": [
        ring(h, (0, -0.056, 0.058), (0.015, 0.015)),
        ring(h, (0, -0.082, 0.066), (0.012, 0.012)),
    ]}


def fingers(side):
    """Three short fingers out of the strips the hand's end is cut into (the thumb is its own chain)."""
    h = side + "Hand"
    out = []
    for i, z in enumerate((0.026, 0.0, -0.026)):
        length = (0.030, 0.034, 0.028)[i]
        out.append({"name": "%sFinger%d" % (side, i + 1), "parent": side + "Arm", "attachBone": h,
                    "attachAt": [0, -0.115, z], "rings": [
                        ring(h, (0, -0.112 - length * 0.45, z * 1.05), (0.017, 0.0105)),
                        ring(h, (0, -0.112 - length, z * 1.08), (0.014, 0.0095)),
                    ]})
    return out


def leg(side):
    u, l, f = side + "UpperLeg", side + "LowerLeg", side + "Foot"
    s = 1 if side == "Right" else -1
    return {"name": side + "Leg", "parent": "Trunk", "attachBone": "Hips", "attachAt": [0.09 * s, -0.12, 0], "rings": [
        ring(u, (0, -0.09, 0), (0.078, 0.080), {u: 0.7, "Hips": 0.3}),
        ring(u, (0, -0.24, 0), (0.066, 0.068), {u: 1.0}),
        ring(l, (0, 0.0, 0), (0.052, 0.054), {u: 0.5, l: 0.5}),
        ring(l, (0, -0.14, -0.006), (0.050, 0.052), {l: 1.0}),
        ring(l, (0, -0.34, 0), (0.032, 0.034), {l: 1.0}),
        ring(f, (0, -0.03, 0.01), (0.036, 0.042), {f: 0.6, l: 0.4}),
    ]}


def body():
    chains = [trunk(), neck()]
    for side in ("Left", "Right"):
        chains += [arm(side), thumb(side)] + fingers(side) + [leg(side)]
    return {"name": "Body", "components": [
        {"type": "BodySurface", "subdivisions": 2, "chains": chains,
         "bindPose": [{"bone": "LeftUpperArm", "rotation": [0, 0, -ARM_LIFT]},
                      {"bone": "RightUpperArm", "rotation": [0, 0, ARM_LIFT]}]},
        {"type": "SkinnedMeshRenderer", "sharedMaterials": [MAT + "Dancer/Skin"]},
        {"type": "Skin", "customizationType": "Body", "id": "Skin"},
    ]}


def cover(chain, a, b, material=0, offset=None):
    c = {"chain": chain, "from": a, "to": b, "material": material}
    if offset is not None:
        c["offset"] = offset
    return c


def both_arms(a, b, material=0, offset=None):
    return [cover("LeftArm", a, b, material, offset), cover("RightArm", a, b, material, offset)]


def both_legs(a, b, material=0, offset=None):
    return [cover("LeftLeg", a, b, material, offset), cover("RightLeg", a, b, material, offset)]


def garment(name, kind, materials, offset, covers, tube=None, active=False):
    comp = {"type": "SurfaceGarment", "body": "#body/BodySurface", "offset": offset, "covers": covers}
    if tube:
        comp["tube"] = tube
    item = {"type": kind, "customizationType": kind if kind != "Shoe" else "Shoe", "id": name}
    o = {"name": name, "components": [
        comp, {"type": "SkinnedMeshRenderer", "sharedMaterials": [MAT + m for m in materials]}, item]}
    if not active:
        o["active"] = False
    return o


def garments():
    tee = garment("Shirt_01", "Shirt", ["Dancer/Shirt", "Dancer/ShirtTrim"], 0.012,
                  [cover("Trunk", 1.75, 9)] + both_arms(0, 2.1) + both_arms(1.8, 2.1, 1) + [cover("Neck", 0, 0.45, 1)],
                  active=True)
    tank = garment("Shirt_02", "Shirt", ["Wardrobe/Tank", "Wardrobe/TankStripe"], 0.011,
                   [cover("Trunk", 1.75, 9), cover("Trunk", 2.55, 2.85, 1), cover("Trunk", 3.45, 3.75, 1),
                    cover("Neck", 0, 0.4, 1)] + both_arms(0, 0.5))
    hoodie = garment("Shirt_03", "Shirt", ["Wardrobe/Hoodie", "Wardrobe/HoodieDark"], 0.02,
                     [cover("Trunk", 1.5, 9), cover("Trunk", 1.5, 1.8, 1)] + both_arms(0, 5.3) + both_arms(4.9, 5.3, 1)
                     + [cover("Neck", 0, 0.55, 1)])
    trousers = garment("Pants_01", "Pants", ["Dancer/Pants", "Dancer/ShirtTrim"], 0.009,
                       [cover("Trunk", 0, 2.3), cover("Trunk", 2.0, 2.3, 1)] + both_legs(0, 5.3) + both_legs(4.9, 5.3, 0, 0.014),
                       active=True)
    shorts = garment("Pants_02", "Pants", ["Wardrobe/Denim", "Wardrobe/DenimHem"], 0.01,
                     [cover("Trunk", 0, 2.3), cover("Trunk", 2.0, 2.3, 1)] + both_legs(0, 2.5) + both_legs(2.2, 2.5, 1, 0.014))
    skirt_tube = [
        ring("Hips", (0, 0.115, 0), (0.135, 0.094), {"Hips": 0.5, "Spine": 0.5}),
        ring("Hips", (0, 0.02, -0.004), (0.165, 0.118)),
        ring("Hips", (0, -0.10, -0.004), (0.205, 0.160), {"Hips": 1.0},
             {"Hips": 0.75, "LeftUpperLeg": 0.25}, {"Hips": 0.75, "RightUpperLeg": 0.25}),
        ring("Hips", (0, -0.21, -0.004), (0.245, 0.200), {"Hips": 1.0},
             {"Hips": 0.55, "LeftUpperLeg": 0.45}, {"Hips": 0.55, "RightUpperLeg": 0.45}),
    ]
    skirt = garment("Pants_03", "Pants", ["Wardrobe/Skirt", "Wardrobe/SkirtLight", "Wardrobe/SkirtHem"], 0.006,
                    [cover("Trunk", 0, 2.2)] + both_legs(0, 0.6)
                    + [cover("Tube", 0, 1.6), cover("Tube", 1.6, 2.75, 1), cover("Tube", 2.75, 3, 2)], tube=skirt_tube)
    return [tee, tank, hoodie, trousers, shorts, skirt]


def shape_part(name, pos, shape, material, rot=None, scale=None):
    o = {"name": name, "position": list(pos)}
    if rot:
        o["rotation"] = list(rot)
    if scale:
        o["scale"] = list(scale)
    o["components"] = [{"type": "MeshFilter", "shape": shape}, {"type": "MeshRenderer", "sharedMaterials": [MAT + material]}]
    return o


def variant(name, kind, children):
    o = {"name": name, "components": [{"type": kind, "customizationType": kind, "id": name}], "children": children}
    if not name.endswith("_01"):
        o["active"] = False
    return o


def chest_trims():
    star = shape_part("Star", (0.065, 0.10, 0.106), {"type": "Sphere", "radius": 0.03, "segments": 14, "rings": 8},
                      "Dancer/ShirtTrim", scale=(1, 1, 0.3))
    hood = shape_part("HoodBack", (0, 0.19, -0.1), {"type": "Sphere", "radius": 0.09, "segments": 16, "rings": 10},
                      "Wardrobe/HoodieDark", scale=(1.15, 0.6, 0.55))
    strings = [shape_part("String" + n, (x, 0.13, 0.112), {"type": "Capsule", "radius": 0.006, "height": 0.09, "segments": 6,
                                                             "rings": 3}, "Wardrobe/HoodieString") for n, x in (("Left", -0.03), ("Right", 0.03))]
    return [variant("Shirt_01", "Shirt", [star]), variant("Shirt_03", "Shirt", [hood] + strings)]


def spine_trims():
    pocket = shape_part("Pocket", (0, 0.0, 0.102), {"type": "Box", "size": [0.17, 0.075, 0.014], "radius": 0.006, "rings": 4},
                        "Wardrobe/HoodieDark")
    return [variant("Shirt_03", "Shirt", [pocket])]


# Glasses sit just in front of the eyes, so a bowed head does not slide them down the face.
GLASSES_Z = {"LeftRim": 0.145, "RightRim": 0.145, "LeftLens": 0.144, "RightLens": 0.144, "Bridge": 0.15,
             "LeftHinge": 0.138, "RightHinge": 0.138, "LeftTemple": 0.058, "RightTemple": 0.058}


def fit_glasses(head):
    for g in head.get("children", []):
        if g["name"].startswith("Glasses_"):
            for part in g.get("children", []):
                if part["name"] in GLASSES_Z:
                    part["position"][2] = GLASSES_Z[part["name"]]


def lighten(node):
    """Caps the subdivisions of the rigid parts: the vertex count is the frame's cost. The head keeps its own."""
    for c in node.get("components", []):
        sh = c.get("shape") if c["type"] == "MeshFilter" else None
        if not sh or node["name"] == "Head_Skin":
            continue
        t, r = sh.get("type"), sh.get("radius", 0.5)
        if t == "Sphere":
            big = r > 0.1
            sh["segments"] = min(sh.get("segments", 24), 24 if big else 18 if r > 0.05 else 14)
            sh["rings"] = min(sh.get("rings", 12), 14 if big else 10 if r > 0.05 else 8)
        elif t == "Box":
            sh["rings"] = min(sh.get("rings", 12), 4)
        elif t == "Torus":
            sh["segments"] = min(sh.get("segments", 24), 18)
            sh["rings"] = min(sh.get("rings", 12), 6)
        elif t == "Capsule":
            sh["segments"] = min(sh.get("segments", 24), 16)
            sh["rings"] = min(sh.get("rings", 12), 4)
    for ch in node.get("children", []):
        lighten(ch)


def strip(node):
    """Removes the old skin pieces and garment variants below node."""
    kept = []
    for c in node.get("children", []):
        if c["name"] in OLD_SKIN or c["name"].startswith(GARMENT_PREFIXES) or c["name"] == "Body":
            continue
        strip(c)
        kept.append(c)
    if "children" in node:
        node["children"] = kept


def find(node, name):
    if node["name"] == name:
        return node
    for c in node.get("children", []):
        r = find(c, name)
        if r:
            return r
    return None


def shadow_modes(node):
    """The dancer casts (its ContactShadow shows it) and nothing falls on it: only floors receive shadows."""
    for c in node.get("components", []):
        if c.get("type") in ("MeshRenderer", "SkinnedMeshRenderer"):
            c["receiveShadows"] = False
    for child in node.get("children", []):
        shadow_modes(child)


def main():
    with open(TEMPLATE, encoding="utf-8") as f:
        dancer = json.load(f)
    strip(dancer)
    b = body()
    b["id"] = "body"
    children = dancer["children"]
    rig = [c for c in children if c["name"] == "Rig"]
    rest = [c for c in children if c["name"] != "Rig"]
    dancer["children"] = rest + [b] + garments() + rig
    find(dancer, "Chest").setdefault("children", []).extend(chest_trims())
    find(dancer, "Spine").setdefault("children", []).extend(spine_trims())
    fit_glasses(find(dancer, "Head"))
    lighten(dancer)
    shadow_modes(dancer)
    with open(TEMPLATE, "w", encoding="utf-8") as f:
        json.dump(dancer, f, indent=1)
        f.write("\n")
    print("wrote", os.path.relpath(TEMPLATE))


if __name__ == "__main__":
    main()
