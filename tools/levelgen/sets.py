"""Set dressing of the pose stages: what says where we are, built as merged static meshes (meshes.py).

Every stage gets a patterned floor with a soft highlight round the stage, a backdrop with a gradient, its own set
pieces, lamps with beams and pools of light, and a little ambient motion that stays behind the handle plane (so it
never covers a dot or a ring): dust or petals drifting, a turning mirror ball, a slow pattern on an LED wall or bulbs.
Called from generate.py's environment(); the beams of a stage are one see-through mesh (one draw), the rest of
each stage merges into the opaque batch.
"""
import math

import meshes
from meshes import mix

BACK_Z = -5.4  # the backdrop's plane; the set pieces stand in front of it
HALF_WIDTH = 13.0  # set pieces reach this far either side
OUTER = 21.0  # floors, walls and curtains this far, so the wide opening view of a landscape window stays inside
HANDLE_PLANE_Z = -0.6  # ambient motion stays behind this (the figures and rings are in front)


def _object(id_, position, mesh, material, rotation=None, casts=False, extra=None):
    o = {"id": id_, "name": id_, "position": list(position),
         "components": [{"type": "MeshFilter", "meshData": mesh},
                        {"type": "MeshRenderer", "sharedMaterials": [material],
                         "shadowCastingMode": "On" if casts else "Off"}]}
    if rotation:
        o["rotation"] = list(rotation)
    if extra:
        o["components"] += extra
    return o


def _prop(id_, position, mesh, material, rotation=None):
    """A piece standing on the floor: it gets the soft shadow the game puts under props."""
    return _object(id_, position, mesh, material, rotation, casts=True,
                   extra=[{"type": "PropShadow", "shadowSprite": "@Resources/Sprites/Shadows"}])


# ---- floors ---------------------------------------------------------------------------------------------------

def floor(name, pattern, a, b, highlight, line=None):
    """A floor of tiles or boards as wide as the set; colours brighten towards the stage for a soft pool of light."""
    m = meshes.Builder()
    x0, x1, z0, z1 = -OUTER, OUTER, BACK_Z, 8.6
    centre = (0.0, -0.9)

    def shade(colour, x, z):
        d = math.hypot(x - centre[0], (z - centre[1]) * 1.15)
        return mix(colour, highlight, 0.55 * max(0.0, 1 - d / 4.2) ** 1.6)

    def tile(xa, xb, za, zb, colour, y=0.0, gap=0.0):
        corners = [(xa + gap, y, za + gap), (xb - gap, y, za + gap), (xb - gap, y, zb - gap), (xa + gap, y, zb - gap)]
        m.quad(corners, (0, 1, 0), [shade(colour, p[0], p[2]) for p in corners])

    if pattern == "checker":
        size = 1.3
        nx, nz = int((x1 - x0) / size), int((z1 - z0) / size) + 1
        for i in range(nx):
            for j in range(nz):
                tile(x0 + i * size, x0 + (i + 1) * size, z0 + j * size, min(z1, z0 + (j + 1) * size), a if (i + j) % 2 else b)
    elif pattern == "boards":
        width, length = 0.45, 3.6
        row = 0
        z = z0
        while z < z1:
            offset = (row * 0.9) % length
            x = x0 - offset
            k = row
            while x < x1:
                tone = [a, b, mix(a, b, 0.5)][k % 3]
                tile(max(x0, x), min(x1, x + length), z, min(z1, z + width), tone, gap=0.012)
                x += length
                k += 1
            z += width
            row += 1
        m.quad([(x0, -0.004, z0), (x1, -0.004, z0), (x1, -0.004, z1), (x0, -0.004, z1)], (0, 1, 0), line)
    elif pattern == "grid":
        size = 1.6
        nx, nz = int((x1 - x0) / size), int((z1 - z0) / size) + 1
        for i in range(nx):
            for j in range(nz):
                tile(x0 + i * size, x0 + (i + 1) * size, z0 + j * size, min(z1, z0 + (j + 1) * size), a if (i + j) % 2 else b,
                     gap=0.03)
        m.quad([(x0, -0.004, z0), (x1, -0.004, z0), (x1, -0.004, z1), (x0, -0.004, z1)], (0, 1, 0), line)
    elif pattern == "stripes":
        # Mown or raked stripes across the view, a few shades apart.
        width = 0.9
        j = 0
        z = z0
        while z < z1:
            tile(x0, x1, z, min(z1, z + width), a if j % 2 else b)
            z += width
            j += 1
    else:
        raise ValueError("unknown floor pattern " + pattern)
    return m.write(name)


def backdrop(name, bottom, top, width=2 * OUTER, height=9.0, bands=6):
    """A wall (or sky cloth) at the back whose colour runs from bottom to top."""
    m = meshes.Builder()
    m.grid(lambda u, v: ((u - 0.5) * width, v * height, 0.0), bands, 1,
           lambda u, v: mix(bottom, top, v ** 0.8))
    return m.write(name)


# ---- set pieces ------------------------------------------------------------------------------------------------

def curtain(m, x0, x1, y0, y1, z, colour, shade, fold=0.42, depth=0.14, hem=None):
    """A pleated curtain: a sheet folded in waves across its width, darker in the folds' hollows."""
    folds = max(2, round(abs(x1 - x0) / fold))
    def point(u, v):
        x = x0 + (x1 - x0) * u
        return (x, y0 + (y1 - y0) * v, z + depth * math.sin(u * folds * 2 * math.pi))
    def colour_at(u, v):
        hollow = 0.5 - 0.5 * math.sin(u * folds * 2 * math.pi)
        c = mix(colour, shade, 0.55 * hollow)
        return mix(c, shade, 0.35 * (1 - v) ** 2)
    m.grid(point, 2, folds * 4, colour_at)
    if hem:
        m.box(((x0 + x1) / 2, y0 + 0.04, z + depth + 0.02), (abs(x1 - x0), 0.08, 0.03), hem)


def valance(m, x0, x1, y, z, colour, shade, drop=0.55, scallops=14):
    """The pleated pelmet across the top, its lower edge in scallops."""
    n = scallops * 4
    def point(u, v):
        x = x0 + (x1 - x0) * u
        edge = drop * (0.75 + 0.25 * abs(math.sin(u * scallops * math.pi)))
        return (x, y - edge * (1 - v), z + 0.06 * math.sin(u * scallops * 4 * math.pi))
    m.grid(point, 1, n, lambda u, v: mix(colour, shade, 0.3 * (1 - v)))


def truss(m, x0, x1, y, z, colour, size=0.3, bay=0.5):
    """A box truss: four chords and zig-zag braces on its front, back and underside."""
    h = size / 2
    r = 0.025
    chords = [(-h, -h), (-h, h), (h, -h), (h, h)]  # (dy, dz)
    for dy, dz in chords:
        m.beam((x0, y + dy, z + dz), (x1, y + dy, z + dz), r, colour)
    bays = max(1, round((x1 - x0) / bay))
    step = (x1 - x0) / bays
    for i in range(bays):
        xa, xb = x0 + i * step, x0 + (i + 1) * step
        up = i % 2 == 0
        for dz in (-h, h):  # front and back faces
            m.beam((xa, y + (-h if up else h), z + dz), (xb, y + (h if up else -h), z + dz), r * 0.7, colour)
        m.beam((xa, y - h, z + (-h if up else h)), (xb, y - h, z + (h if up else -h)), r * 0.7, colour)


def spot_can(m, x, y, z, aim, body, lens):
    """A stage lamp hanging under the truss, its lens towards `aim`."""
    axis = meshes._norm(meshes._sub(aim, (x, y, z)))
    back = tuple((x, y, z)[i] - axis[i] * 0.12 for i in range(3))
    front = tuple((x, y, z)[i] + axis[i] * 0.16 for i in range(3))
    m.beam((x, y + 0.2, z), (x, y, z), 0.015, body)  # the hanger
    m.tube([back, front], [0.1, 0.12], [body, body], sides=8, cap=False)
    m.disc(front, 0.1, lens, segments=8, normal=axis)
    return front


def faceted_ball(name, radius):
    m = meshes.Builder()
    m.faceted_sphere((0, 0, 0), radius, ["#F4F6FFFF", "#B9BFD6FF", "#DDE3F5FF", "#9EA6C4FF"], segments=12, rings=8)
    m.beam((0, radius, 0), (0, radius + 0.9, 0), 0.012, "#5A5A6AFF")
    return m.write(name)


def palm(m, base, lean, height, trunk, trunk_dark, frond, frond_dark, fronds=7, seed=0):
    """A palm: a ringed trunk curving as it rises, a crown of drooping fronds with leaflets, and coconuts."""
    bx, by, bz = base
    path, radii, colours = [], [], []
    n = 8
    for i in range(n + 1):
        t = i / n
        path.append((bx + lean * t * t, by + height * t, bz))
        radii.append(0.15 - 0.06 * t)
        colours.append(trunk if i % 2 else trunk_dark)
    m.tube(path, radii, colours, sides=6, cap=False)
    top = path[-1]
    for k in range(fronds):
        ang = 2 * math.pi * k / fronds + seed
        direction = (math.cos(ang), math.sin(ang))
        length = 1.25 + 0.2 * math.sin(k * 2.3 + seed)
        lift = 0.35 + 0.15 * math.cos(k * 1.7)
        segs = 6
        spine = []
        for s in range(segs + 1):
            t = s / segs
            spine.append((top[0] + direction[0] * length * t,
                          top[1] + lift * t - 0.9 * t * t,
                          top[2] + direction[1] * length * t))
        # The blade: leaflets either side of the spine, widest a third of the way out, folded into a V.
        for s in range(segs):
            t0, t1 = s / segs, (s + 1) / segs
            for side in (-1, 1):
                w0 = 0.32 * math.sin(math.pi * min(1, t0 * 1.15)) + 0.02
                perp = (-direction[1] * side, direction[0] * side)
                p0, p1 = spine[s], spine[s + 1]
                tip = (p0[0] + perp[0] * w0 + (p1[0] - p0[0]) * 0.9, p0[1] - 0.12 * w0 - 0.05,
                       p0[2] + perp[1] * w0 + (p1[2] - p0[2]) * 0.9)
                a = m.vertex(p0, (0, 1, 0), frond)
                b = m.vertex(p1, (0, 1, 0), frond)
                c = m.vertex(tip, (0, 1, 0), frond_dark)
                m.triangle(a, b, c, (0, 1, 0))
        m.tube(spine, [0.025] * (segs + 1), [frond_dark] * (segs + 1), sides=3, cap=False)
    for k in range(3):
        ang = 2 * math.pi * k / 3 + 0.4
        m.faceted_sphere((top[0] + math.cos(ang) * 0.12, top[1] - 0.1, top[2] + math.sin(ang) * 0.12), 0.08,
                         ["#6B4A2BFF", "#5A3C22FF"], segments=6, rings=4)


def skyline(m, x0, x1, y, z, seed, body, lit, dark_window, tall=2.6, window=0.2):
    """A row of towers with window grids; every other window lit."""
    x = x0
    k = seed
    while x < x1:
        w = 0.5 + 0.45 * ((k * 37) % 10) / 10
        h = tall * (0.35 + 0.65 * ((k * 53) % 11) / 11)
        m.box((x + w / 2, y + h / 2, z), (w, h, 0.3), body)
        cols, rows = max(1, int(w / window)), max(1, int(h / (window * 1.5)))
        for c in range(cols):
            for r in range(rows):
                if (c * 7 + r * 3 + k) % 5 == 0:
                    continue
                wx = x + (c + 0.5) * w / cols
                wy = y + (r + 0.6) * h / (rows + 0.3)
                colour = lit if (c + r * 2 + k) % 3 else dark_window
                m.quad([(wx - 0.035, wy - 0.06, z + 0.16), (wx + 0.035, wy - 0.06, z + 0.16),
                        (wx + 0.035, wy + 0.06, z + 0.16), (wx - 0.035, wy + 0.06, z + 0.16)], (0, 0, 1), colour)
        x += w + 0.08
        k += 1


def bench(m, x, z, seat, legs, width=1.4):
    """A park bench or lounge seat: slats on a frame, a back rest."""
    for i in range(3):
        m.box((x, 0.42, z - 0.12 + i * 0.12), (width, 0.04, 0.1), seat)
    for i in range(2):
        m.box((x, 0.62 + i * 0.16, z - 0.22), (width, 0.1, 0.035), seat)
    for sx in (-1, 1):
        m.box((x + sx * (width / 2 - 0.08), 0.21, z), (0.06, 0.42, 0.34), legs)
        m.box((x + sx * (width / 2 - 0.08), 0.62, z - 0.24), (0.05, 0.44, 0.05), legs)


def potted_plant(m, x, z, pot, leaf, leaf_dark, height=0.9, leaves=7, seed=0):
    """A pot with a spray of long leaves arching out of it."""
    m.tube([(x, 0.0, z), (x, 0.36, z)], [0.16, 0.21], [pot, pot], sides=8, cap=True)
    for k in range(leaves):
        ang = 2 * math.pi * k / leaves + seed
        d = (math.cos(ang), math.sin(ang))
        reach = 0.35 + 0.15 * ((k * 5) % 3) / 2
        pts = []
        for s in range(5):
            t = s / 4
            pts.append((x + d[0] * reach * t, 0.34 + height * (t * 1.3 - 0.7 * t * t), z + d[1] * reach * t))
        for s in range(4):
            w = 0.07 * math.sin(math.pi * (s + 0.5) / 4) + 0.01
            p0, p1 = pts[s], pts[s + 1]
            perp = (-d[1] * w, d[0] * w)
            q = [(p0[0] + perp[0], p0[1], p0[2] + perp[1]), (p1[0] + perp[0], p1[1], p1[2] + perp[1]),
                 (p1[0] - perp[0], p1[1], p1[2] - perp[1]), (p0[0] - perp[0], p0[1], p0[2] - perp[1])]
            m.quad(q, (0, 1, 0), [leaf, leaf, leaf_dark, leaf_dark])


def hedge(m, x0, x1, z, height, colour, dark, bloom=None):
    """A clipped hedge with a lumpy top, and roses dotted over its face."""
    m.box(((x0 + x1) / 2, height / 2, z), (x1 - x0, height, 0.6), colour, top=dark)
    k = 0
    x = x0 + 0.35
    while x < x1 - 0.3:
        m.faceted_sphere((x, height + 0.02, z), 0.38, [colour, dark], segments=4, rings=2)
        if bloom:
            m.faceted_sphere((x + 0.12 * (k % 2), height * (0.4 + 0.3 * (k % 2)), z + 0.31), 0.08,
                             [bloom, mix(bloom, "#FFFFFFFF", 0.35)], segments=4, rings=2)
        x += 0.75
        k += 1


def arch(m, cx, z, width, height, post, vine, bloom):
    """A garden arch: two posts and a half-ring over them, dressed with leaves and roses."""
    for sx in (-1, 1):
        m.box((cx + sx * width / 2, height / 2, z), (0.1, height, 0.1), post)
    path = []
    for i in range(9):
        a = math.pi * i / 8
        path.append((cx + math.cos(a) * width / 2, height + math.sin(a) * width * 0.45, z))
    m.tube(path, [0.05] * 9, [post] * 9, sides=4, cap=False)
    for i, p in enumerate(path[1:-1] + [(cx - width / 2, height * 0.6, z), (cx + width / 2, height * 0.45, z)]):
        m.faceted_sphere((p[0], p[1], p[2] + 0.05), 0.15, [vine, mix(vine, "#000000FF", 0.2)], segments=5, rings=3)
        if i % 2 == 0:
            m.faceted_sphere((p[0] + 0.06, p[1] + 0.04, p[2] + 0.17), 0.07, [bloom], segments=4, rings=2)


def bulb_string(groups, x0, x1, y, z, sag, count, socket):
    """Festoon bulbs on a sagging wire; bulb i goes into groups[i % len(groups)] (each group its own material)."""
    for i in range(count):
        t = (i + 0.5) / count
        x = x0 + (x1 - x0) * t
        by = y - sag * 4 * t * (1 - t)
        groups[i % len(groups)].faceted_sphere((x, by - 0.1, z), 0.08, ["#FFFFFFFF"], segments=4, rings=2)
        groups[i % len(groups)].box((x, by - 0.02, z), (0.04, 0.05, 0.04), socket)


def beams(name, lamps, floor_y=0.0):
    """See-through beams from lamps to the floor with a soft pool where each lands: (lamp, target, radius, colour)."""
    m = meshes.Builder()
    for lamp, target, radius, colour in lamps:
        glow = colour[:7] + "55"
        m.cone(lamp, target, radius, glow, colour[:7] + "00", segments=12)
        m.disc((target[0], floor_y + 0.012, target[2]), radius * 1.05, colour[:7] + "40", segments=16, rim=colour[:7] + "00")
    return m.write(name)


def led_wall(names, width, height, cols, rows, frame_colour):
    """An LED wall: rows x cols lamp tiles in a frame; tiles split into len(names) rings out from the centre, one
    mesh each, so a LightChase can run a wave outwards. Returns the meshes (the frame is the first)."""
    frame = meshes.Builder()
    frame.box((0, height / 2, -0.06), (width + 0.2, height + 0.2, 0.1), frame_colour)
    groups = [meshes.Builder() for _ in names[1:]]
    tw, th = width / cols, height / rows
    for c in range(cols):
        for r in range(rows):
            cx, cy = -width / 2 + (c + 0.5) * tw, (r + 0.5) * th
            d = math.hypot((cx) / width, (cy - height / 2) / height)
            g = groups[int(d * 2.4 * len(groups)) % len(groups)]
            g.quad([(cx - tw * 0.42, cy - th * 0.42, 0), (cx + tw * 0.42, cy - th * 0.42, 0),
                    (cx + tw * 0.42, cy + th * 0.42, 0), (cx - tw * 0.42, cy + th * 0.42, 0)], (0, 0, 1), "#FFFFFFFF")
    return [frame.write(names[0])] + [g.write(n) for g, n in zip(groups, names[1:])]


def drift(id_, centre, box, rate, life, size, colour, gravity, speed=0.06):
    """A slow, endless trickle of motes (dust in the beams, petals, bubbles) in a box behind the figures."""
    assert centre[2] + box[2] / 2 < HANDLE_PLANE_Z, "ambient motion must stay behind the figures and rings"
    return {"id": id_, "name": id_, "position": list(centre), "components": [{
        "type": "ParticleSystem",
        "main": {"duration": 5, "loop": True, "startLifetime": life, "startSpeed": speed, "startSize": size,
                 "startColor": "#FFFFFFFF", "gravityModifier": gravity, "playOnAwake": True,
                 "simulationSpace": "World", "maxParticles": int(rate * life * 1.5) + 4},
        "emission": {"enabled": True, "rateOverTime": rate, "bursts": []},
        "shape": {"enabled": True, "shapeType": "Box", "radius": 0.5, "boxSize": list(box)},
        "colorOverLifetime": {"enabled": True, "color": {"colorKeys": [
            {"color": colour[:7] + "00", "time": 0}, {"color": colour, "time": 0.3},
            {"color": colour, "time": 0.7}, {"color": colour[:7] + "00", "time": 1}]}},
        "sizeOverLifetime": {"enabled": True, "startMultiplier": 1, "endMultiplier": 0.6}}]}
