"""What each pose stage holds: its floor, backdrop, set pieces, lamps and ambient motion (pieces from sets.py).

dress(short, env, objects, material) adds the stage's objects to its scene; the stage's own colours come from the
environment table in generate.py (and shop.py for the stages sold in the wardrobe).
"""
import math

import meshes
import sets
from meshes import mix

WHITE = "#FFFFFFFF"
W = sets.HALF_WIDTH
O = sets.OUTER

# Each stage's coloured back light on the figures (alpha is its strength), against the warm key of its sun.
RIM = {"Studio": "#FF6FB5B3", "Beach": "#5FE0FFA6", "Neon": "#3FF2FFCC", "Sunset": "#FF5FA0B3", "Garden": "#FFF0A0A6"}


class _Materials:
    """The stage's vertex-coloured surface, its unlit glowing pieces and its see-through beams, written when used."""

    def __init__(self, short, material):
        self._short, self._material = short, material

    @property
    def solid(self):
        return self._material("Materials/Env/%s_Set" % self._short, WHITE)

    @property
    def glow(self):
        return self._material("Materials/Env/%s_Glow" % self._short, WHITE, shader="Unlit")

    @property
    def beam(self):
        return self._material("Materials/Env/%s_Beams" % self._short, WHITE, transparent=True, shader="Unlit")


def _lamps(short, material, count, colour, emission):
    """count lamp materials that a LightChase lights in turn: a dark body that the emission lights."""
    return [material("Materials/Env/%s_Lamp%d" % (short, i), colour, emission=emission) for i in range(count)]


def _mirror_ball(short, material, position, glint, degrees_per_second):
    """A faceted ball on a rod that turns slowly, its facets catching the light in turn."""
    return {"id": "MirrorBall", "name": "MirrorBall", "position": list(position),
            "components": [{"type": "MeshFilter", "meshData": sets.faceted_ball("%s_MirrorBall" % short, 0.3)},
                           {"type": "MeshRenderer", "sharedMaterials": [material("Materials/Env/%s_Mirror" % short, WHITE, emission=glint)],
                            "shadowCastingMode": "Off"},
                           {"type": "SlowSpin", "degreesPerSecond": degrees_per_second}]}


def _chase(id_, renderers, dim, bright, period):
    return {"id": id_, "name": id_, "components": [{"type": "LightChase", "groups": ["#%s/MeshRenderer" % r for r in renderers],
                                                    "dim": dim, "bright": bright, "period": period}]}


def _common(short, env, objects, floor_mesh, back_bottom, back_top, mats, width=None):
    # The floor's highlight and the backdrop's gradient are baked into their colours, so they are drawn unlit: the
    # same under any light (the wardrobe's picture of a stage matches its preview) and cheaper for big surfaces.
    objects.append(sets._object("Floor", (0, -0.012, 0), floor_mesh, mats.glow))
    mesh = sets.backdrop("%s_Backdrop" % short, back_bottom, back_top, **({"width": width} if width else {}))
    objects.append(sets._object("Backdrop", (0, -0.05, sets.BACK_Z), mesh, mats.glow))


def _truss_rig(short, m, colour, lamp_body, lens, spots, y, z, span):
    """A truss across the stage with lamps under it; returns the beams (lamp, target, radius, colour)."""
    sets.truss(m, -span, span, y, z, colour)
    for sx in (-1, 1):
        m.beam((sx * span, 0, z), (sx * span, y + 0.15, z), 0.06, colour, sides=6)
    out = []
    for x, target, colour_of_light in spots:
        lamp = sets.spot_can(m, x, y - 0.28, z, target, lamp_body, lens)
        out.append((lamp, target, 0.55, colour_of_light))
    return out


def studio(short, env, objects, material):
    mats = _Materials(short, material)
    back = env["backdrop"]
    floor = sets.floor("%s_Floor" % short, "checker", mix(env["floor"], "#FFFFFFFF", 0.25), mix(env["floor"], back, 0.5),
                       "#FFF6FBFF")
    # The curtains hide the wall but for the gap behind the LED wall, so only that much of it is drawn.
    _common(short, env, objects, floor, mix(back, "#6B2A5AFF", 0.5), mix(back, "#FFE3F1FF", 0.4), mats, width=4.0)
    c = meshes.Builder()
    red, red_dark = "#D8345FFF", "#6E1236FF"
    sets.curtain(c, -sets.OUTER, -1.75, 0, 5.2, sets.BACK_Z + 0.35, red, red_dark, hem="#FFD35CFF")
    sets.curtain(c, 1.75, sets.OUTER, 0, 5.2, sets.BACK_Z + 0.35, red, red_dark, hem="#FFD35CFF")
    sets.valance(c, -sets.OUTER, sets.OUTER, 5.2, sets.BACK_Z + 0.55, red, red_dark)
    # Their folds are shaded in their colours, so they too are drawn unlit.
    objects.append(sets._object("Curtains", (0, 0, 0), c.write("%s_Curtains" % short), mats.glow))
    m = meshes.Builder()
    lights = _truss_rig(short, m, "#C9C9D6FF", "#2A2436FF", "#FFF6D8FF",
                        [(-1.4, (-0.7, 0, -1.0), "#FFE9F4FF"), (1.4, (0.7, 0, -1.0), "#FFE9F4FF"),
                         (-2.8, (-1.8, 0, -2.2), "#FFD35CFF"), (2.8, (1.8, 0, -2.2), "#9FD8FFFF")],
                        y=4.3, z=-3.2, span=4.2)
    objects.append(sets._object("StudioSet", (0, 0, 0), m.write("%s_Set" % short), mats.solid))
    # Speakers either side of the stage, their cones drawn as rings on the front.
    s = meshes.Builder()
    s.box((0, 0.6, 0), (0.75, 1.2, 0.6), "#3A2748FF")
    s.disc((0, 0.78, 0.31), 0.24, "#1B1224FF", segments=12, normal=(0, 0, 1), rim="#4C3A5CFF")
    s.disc((0, 0.3, 0.31), 0.1, "#1B1224FF", segments=10, normal=(0, 0, 1), rim="#4C3A5CFF")
    speaker = s.write("%s_Speaker" % short)
    for i, sx in enumerate((-1, 1)):
        objects.append(sets._prop("Speaker%d" % i, (sx * 2.2, 0, -3.5), speaker, mats.solid))
    wall = sets.led_wall(["%s_LedFrame" % short] + ["%s_Led%d" % (short, i) for i in range(4)], 3.2, 2.2, 16, 11, "#1E1530FF")
    lamps = _lamps(short, material, 4, "#1E1238FF", "#24124AFF")
    objects.append(sets._object("LedFrame", (0, 1.6, sets.BACK_Z + 0.45), wall[0], mats.solid))
    for i, mesh in enumerate(wall[1:]):
        objects.append(sets._object("Led%d" % i, (0, 1.6, sets.BACK_Z + 0.45), mesh, lamps[i]))
    objects.append(_chase("LedPattern", ["Led%d" % i for i in range(4)], "#24124AFF", "#9C7CFFFF", 5.0))
    objects.append(sets._object("Beams", (0, 0, 0), sets.beams("%s_Beams" % short, lights), mats.beam))
    objects.append(_mirror_ball(short, material, (0, 3.55, -2.2), "#30304088", 24))
    objects.append(sets.drift("Dust", (0, 2.6, -2.6), (4.5, 2.6, 1.6), 6, 7, 0.03, "#FFF4DACC", -0.004))


def beach(short, env, objects, material):
    mats = _Materials(short, material)
    sand = env["floor"]
    floor = sets.floor("%s_Floor" % short, "stripes", sand, mix(sand, "#FFFFFFFF", 0.3), "#FFFBEAFF")
    _common(short, env, objects, floor, "#D2F1FFFF", "#5FB8F5FF", mats)
    m = meshes.Builder()
    # The sea: a band of water with a foam line where it meets the sand, under the sky cloth.
    m.quad([(-O, 0.005, sets.BACK_Z + 0.02), (O, 0.005, sets.BACK_Z + 0.02), (O, 0.005, -4.2), (-O, 0.005, -4.2)], (0, 1, 0),
           ["#1FA3D8FF", "#1FA3D8FF", "#5FD0E8FF", "#5FD0E8FF"])
    m.quad([(-O, 0.01, -4.25), (O, 0.01, -4.25), (O, 0.01, -4.0), (-O, 0.01, -4.0)], (0, 1, 0), "#F4FDFFFF")
    m.quad([(-O, 0.0, sets.BACK_Z + 0.03), (O, 0.0, sets.BACK_Z + 0.03), (O, 1.15, sets.BACK_Z + 0.03), (-O, 1.15, sets.BACK_Z + 0.03)],
           (0, 0, 1), ["#2A8FD0FF", "#2A8FD0FF", "#7FD6FFFF", "#7FD6FFFF"])
    # The sun low over the sea, with a ring of glow.
    m.disc((1.9, 3.6, sets.BACK_Z + 0.06), 0.62, "#FFF3B0FF", segments=20, normal=(0, 0, 1), rim="#FFD36BFF")
    objects.append(sets._object("Sea", (0, 0, 0), m.write("%s_Sea" % short), mats.glow))
    p = meshes.Builder()
    sets.palm(p, (-2.5, 0, -3.7), 0.5, 3.4, "#A8764AFF", "#8A5C36FF", "#3FBF6BFF", "#23884AFF", seed=0.3)
    sets.palm(p, (2.6, 0, -4.0), -0.55, 3.1, "#A8764AFF", "#8A5C36FF", "#45C872FF", "#23884AFF", fronds=8, seed=1.1)
    sets.palm(p, (-4.3, 0, -4.6), 0.35, 2.8, "#A8764AFF", "#8A5C36FF", "#3FBF6BFF", "#23884AFF", seed=2.0)
    objects.append(sets._object("Palms", (0, 0, 0), p.write("%s_Palms" % short), mats.solid))
    # Seating: a striped parasol over two deck chairs on the left, a towel and a beach ball on the right.
    u = meshes.Builder()
    u.tube([(0, 0, 0), (0, 2.0, 0)], [0.03, 0.03], ["#F4F4F4FF", "#F4F4F4FF"], sides=5, cap=False)
    for k in range(8):
        a0, a1 = 2 * math.pi * k / 8, 2 * math.pi * (k + 1) / 8
        c = "#FF5F7AFF" if k % 2 else "#FFFFFFFF"
        apex, r = (0, 2.25, 0), 1.0
        e0, e1 = (math.cos(a0) * r, 1.85, math.sin(a0) * r), (math.cos(a1) * r, 1.85, math.sin(a1) * r)
        ia, ib, ic = u.vertex(apex, (0, 1, 0), c), u.vertex(e0, (e0[0], 1.4, e0[2]), c), u.vertex(e1, (e1[0], 1.4, e1[2]), c)
        u.triangle(ia, ib, ic, (0, 1, 0))
    objects.append(sets._prop("Parasol", (-2.0, 0, -2.6), u.write("%s_Parasol" % short), mats.solid))
    chair = meshes.Builder()
    for i in range(5):
        t = i / 4
        chair.box((0, 0.25 + 0.32 * t * t, -0.45 + 0.9 * t), (0.6, 0.04, 0.2), "#3FD1C8FF" if i % 2 else "#FFFFFFFF")
    for sx in (-1, 1):
        chair.beam((sx * 0.3, 0, 0.4), (sx * 0.3, 0.26, -0.3), 0.02, "#C08A56FF")
        chair.beam((sx * 0.3, 0, -0.4), (sx * 0.3, 0.6, 0.45), 0.02, "#C08A56FF")
    chair_mesh = chair.write("%s_DeckChair" % short)
    objects.append(sets._prop("DeckChair0", (-2.7, 0, -2.2), chair_mesh, mats.solid, rotation=(0, 200, 0)))
    objects.append(sets._prop("DeckChair1", (-1.4, 0, -2.3), chair_mesh, mats.solid, rotation=(0, 165, 0)))
    ball = meshes.Builder()
    ball.faceted_sphere((0, 0.22, 0), 0.22, ["#FF5F7AFF", "#FFFFFFFF", "#FFD35CFF", "#3FB3FFFF"], segments=8, rings=6)
    objects.append(sets._prop("BeachBall", (2.0, 0, -1.4), ball.write("%s_BeachBall" % short), mats.solid))
    objects.append(sets.drift("Sparkles", (0, 2.4, -3.6), (6, 2.8, 1.2), 4, 6, 0.05, "#FFFFFFB3", -0.006))


def neon(short, env, objects, material):
    mats = _Materials(short, material)
    floor = sets.floor("%s_Floor" % short, "grid", "#241A48FF", "#2E2258FF", "#6A3F9AFF", line="#3FF2FFFF")
    _common(short, env, objects, floor, "#2A1458FF", "#0E0A2AFF", mats)
    m = meshes.Builder()
    sets.skyline(m, -sets.HALF_WIDTH, sets.HALF_WIDTH, 0, sets.BACK_Z + 0.3, 3, "#140C30FF", "#FFD36BFF", "#3A2A6AFF", tall=3.4, window=0.24)
    objects.append(sets._object("Skyline", (0, 0, 0), m.write("%s_Skyline" % short), mats.glow))
    rig = meshes.Builder()
    lights = _truss_rig(short, rig, "#55508AFF", "#1A1430FF", "#FFFFFFFF",
                        [(-1.3, (-0.6, 0, -1.0), "#FF3FA4FF"), (1.3, (0.6, 0, -1.0), "#3FF2FFFF"),
                         (-2.8, (-2.0, 0, -2.4), "#3FF2FFFF"), (2.8, (2.0, 0, -2.4), "#FF3FA4FF")],
                        y=4.3, z=-3.0, span=4.2)
    objects.append(sets._object("Rig", (0, 0, 0), rig.write("%s_Rig" % short), mats.solid))
    objects.append(sets._object("Beams", (0, 0, 0), sets.beams("%s_Beams" % short, lights), mats.beam))
    objects.append(_mirror_ball(short, material, (0, 3.6, -2.0), "#40206088", -18))
    # Lounge seats either side, low and in the club's colours.
    seat = meshes.Builder()
    seat.box((0, 0.2, 0), (1.3, 0.4, 0.6), "#5B2D8FFF", top="#7A45B8FF")
    seat.box((0, 0.55, -0.24), (1.3, 0.5, 0.14), "#5B2D8FFF")
    seat_mesh = seat.write("%s_Lounge" % short)
    objects.append(sets._prop("Lounge0", (-3.0, 0, -2.6), seat_mesh, mats.solid, rotation=(0, 20, 0)))
    objects.append(sets._prop("Lounge1", (3.0, 0, -2.6), seat_mesh, mats.solid, rotation=(0, -20, 0)))
    objects.append(sets.drift("Haze", (0, 2.6, -2.6), (4.5, 2.6, 1.6), 6, 7, 0.035, "#C9B8FFB3", -0.004))


def sunset(short, env, objects, material):
    mats = _Materials(short, material)
    floor = sets.floor("%s_Floor" % short, "boards", "#C98A5EFF", "#B47650FF", "#FFD9B0FF", line="#6B3F2AFF")
    _common(short, env, objects, floor, "#FFB36BFF", "#FF7A59FF", mats)
    m = meshes.Builder()
    sets.skyline(m, -sets.HALF_WIDTH, sets.HALF_WIDTH, 0, sets.BACK_Z + 0.3, 7, "#7A3A5AFF", "#FFE0A0FF", "#9A4A66FF", tall=2.6, window=0.3)
    m.disc((-1.6, 2.3, sets.BACK_Z + 0.1), 0.85, "#FFE9A0FF", segments=24, normal=(0, 0, 1), rim="#FFB36BFF")
    objects.append(sets._object("Skyline", (0, 0, 0), m.write("%s_Skyline" % short), mats.glow))
    d = meshes.Builder()
    # The deck's railing along the back, posts and a top rail.
    z = -4.3
    d.box((0, 1.0, z), (2 * W, 0.07, 0.1), "#F4E0C8FF")
    d.box((0, 0.55, z), (2 * W, 0.04, 0.05), "#F4E0C8FF")
    for i in range(-int(W / 0.6), int(W / 0.6) + 1):
        d.box((i * 0.6, 0.5, z), (0.06, 1.0, 0.06), "#E8CDB0FF")
    for sx in (-1, 1):
        sets.potted_plant(d, sx * 2.9, -3.4, "#D26A4CFF", "#4FAF5FFF", "#2F7F45FF", seed=sx)
    objects.append(sets._object("Deck", (0, 0, 0), d.write("%s_Deck" % short), mats.solid))
    sofa = meshes.Builder()
    sets.bench(sofa, 0, 0, "#FFF0DCFF", "#8A5A3CFF", width=1.5)
    sofa_mesh = sofa.write("%s_Lounger" % short)
    objects.append(sets._prop("Lounger0", (-3.3, 0, -2.4), sofa_mesh, mats.solid, rotation=(0, 25, 0)))
    objects.append(sets._prop("Lounger1", (3.3, 0, -2.4), sofa_mesh, mats.solid, rotation=(0, -25, 0)))
    lamps = _lamps(short, material, 3, "#FFE6A8FF", "#8A5A2AFF")
    groups = [meshes.Builder() for _ in range(3)]
    sets.bulb_string(groups, -4.5, 4.5, 3.9, -3.9, 0.9, 18, "#3A2A2AFF")
    for i, g in enumerate(groups):
        objects.append(sets._object("Bulbs%d" % i, (0, 0, 0), g.write("%s_Bulbs%d" % (short, i)), lamps[i]))
    objects.append(_chase("BulbChase", ["Bulbs%d" % i for i in range(3)], "#8A5A2AFF", "#FFF0C0FF", 3.0))
    objects.append(sets.drift("Glow", (0, 2.7, -3.4), (7, 2.4, 1.2), 4, 7, 0.045, "#FFE6B0B3", -0.005))


def garden(short, env, objects, material):
    mats = _Materials(short, material)
    floor = sets.floor("%s_Floor" % short, "stripes", "#8FD27AFF", "#7CC56AFF", "#E6FFD8FF")
    _common(short, env, objects, floor, "#8FD27AFF", "#9FE4FFFF", mats)
    m = meshes.Builder()
    sets.hedge(m, -sets.OUTER, -1.5, -4.6, 1.3, "#3F9F52FF", "#2F7F42FF", bloom="#FF6FA8FF")
    sets.hedge(m, 1.5, sets.OUTER, -4.6, 1.3, "#3F9F52FF", "#2F7F42FF", bloom="#FFFFFFFF")
    sets.arch(m, 0, -4.7, 2.6, 2.2, "#FFFFFFFF", "#4FAF5FFF", "#FF6FA8FF")
    # Flagstones leading from the arch to the stage.
    for i in range(4):
        z = -4.1 + i * 0.55
        m.disc(((i % 2 - 0.5) * 0.25, 0.006, z), 0.22, "#E8E0D0FF", segments=8, rim="#CFC6B4FF")
    objects.append(sets._object("GardenSet", (0, 0, 0), m.write("%s_Set" % short), mats.solid))
    b = meshes.Builder()
    sets.bench(b, 0, 0, "#FFFFFFFF", "#5A6A7AFF")
    bench_mesh = b.write("%s_Bench" % short)
    objects.append(sets._prop("Bench0", (-3.2, 0, -3.0), bench_mesh, mats.solid, rotation=(0, 18, 0)))
    objects.append(sets._prop("Bench1", (3.2, 0, -3.0), bench_mesh, mats.solid, rotation=(0, -18, 0)))
    for i, (x, z) in enumerate(((-2.2, -2.0), (2.3, -2.2))):
        pot = meshes.Builder()
        sets.potted_plant(pot, 0, 0, "#FFFFFFFF", "#4FAF5FFF", "#2F7F45FF", height=1.0, leaves=8, seed=i)
        objects.append(sets._prop("Planter%d" % i, (x, 0, z), pot.write("%s_Planter%d" % (short, i)), mats.solid))
    objects.append(sets.drift("Petals", (0, 3.0, -2.8), (6, 1.6, 1.6), 4, 8, 0.05, "#FF9ACBE6", 0.004, speed=0.1))


def dress_catwalk(objects, material):
    """The catwalk's hall: velvet curtains either side of its arch, a lit truss and dust in the beams."""
    short = "Catwalk"
    mats = _Materials(short, material)
    c = meshes.Builder()
    velvet, velvet_dark = "#5B2D8FFF", "#22103FFF"
    sets.curtain(c, -sets.OUTER, -2.9, 0, 5.0, -5.0, velvet, velvet_dark, hem="#FFD98CFF")
    sets.curtain(c, 2.9, sets.OUTER, 0, 5.0, -5.0, velvet, velvet_dark, hem="#FFD98CFF")
    sets.valance(c, -sets.OUTER, sets.OUTER, 5.0, -4.8, velvet, velvet_dark)
    objects.append(sets._object("Curtains", (0, 0, 0), c.write("%s_Curtains" % short), mats.glow))
    m = meshes.Builder()
    lights = _truss_rig(short, m, "#8C86B8FF", "#1A1430FF", "#FFFFFFFF",
                        [(-1.2, (-0.5, 0, -0.8), "#FFE9F4FF"), (1.2, (0.5, 0, -0.8), "#FFE9F4FF"),
                         (-2.6, (-1.6, 0, -2.0), "#C9A8FFFF"), (2.6, (1.6, 0, -2.0), "#C9A8FFFF")],
                        y=4.3, z=-3.0, span=4.0)
    objects.append(sets._object("CatwalkSet", (0, 0, 0), m.write("%s_Set" % short), mats.solid))
    objects.append(sets._object("Beams", (0, 0, 0), sets.beams("%s_Beams" % short, lights), mats.beam))
    objects.append(sets.drift("Dust", (0, 2.6, -2.6), (4.5, 2.6, 1.6), 5, 7, 0.03, "#FFF4DACC", -0.004))


DRESSERS = {"Studio": studio, "Beach": beach, "Neon": neon, "Sunset": sunset, "Garden": garden}


def dress(short, env, objects, material):
    DRESSERS[short](short, env, objects, material)
