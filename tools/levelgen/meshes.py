"""Static set pieces built as merged meshes (MeshData files): one colour per vertex from a small palette.

A Builder collects parts (prisms, boxes, sheets, cones, tubes) in one local space; write() saves it as
Resources/Meshes/NAME.json for a MeshFilter's `meshData`. Triangles are wound to face their normals (the engine's
front faces are clockwise on screen), so closed parts need no double-sided material.
"""
import json
import math
import os

import assetfiles


def _sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def _cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def _dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def _norm(v):
    d = math.sqrt(_dot(v, v)) or 1.0
    return (v[0] / d, v[1] / d, v[2] / d)


def _lerp(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


class Builder:
    def __init__(self):
        self.positions, self.normals, self.colours, self.triangles = [], [], [], []
        self.palette = []

    @property
    def vertex_count(self):
        return len(self.positions)

    def colour(self, hex_colour):
        if hex_colour not in self.palette:
            self.palette.append(hex_colour)
        return self.palette.index(hex_colour)

    def vertex(self, p, n, colour):
        self.positions.append(tuple(round(c, 4) for c in p))
        self.normals.append(tuple(round(c, 3) for c in _norm(n)))
        self.colours.append(self.colour(colour))
        return len(self.positions) - 1

    def triangle(self, a, b, c, facing=None):
        """Adds a triangle of vertex indices, wound so that it faces `facing` (default: its vertices' normals)."""
        pa, pb, pc = self.positions[a], self.positions[b], self.positions[c]
        n = _cross(_sub(pb, pa), _sub(pc, pa))
        want = facing or tuple(self.normals[a][i] + self.normals[b][i] + self.normals[c][i] for i in range(3))
        self.triangles += [a, b, c] if _dot(n, want) >= 0 else [a, c, b]

    def quad(self, corners, normal, colours):
        """A flat four-sided face: corners in order around it, one colour or one per corner."""
        if isinstance(colours, str):
            colours = [colours] * 4
        i = [self.vertex(p, normal, c) for p, c in zip(corners, colours)]
        self.triangle(i[0], i[1], i[2], normal)
        self.triangle(i[0], i[2], i[3], normal)

    def grid(self, point, rows, cols, colour_at, smooth=True):
        """A sheet of (rows+1) x (cols+1) vertices at point(u, v), u and v in 0..1; normals from the surface."""
        eps = 1e-3
        def normal(u, v):
            du = _sub(point(min(1, u + eps), v), point(max(0, u - eps), v))
            dv = _sub(point(u, min(1, v + eps)), point(u, max(0, v - eps)))
            return _norm(_cross(du, dv))
        base = self.vertex_count
        for r in range(rows + 1):
            for c in range(cols + 1):
                u, v = c / cols, r / rows
                self.vertex(point(u, v), normal(u, v), colour_at(u, v))
        for r in range(rows):
            for c in range(cols):
                a = base + r * (cols + 1) + c
                b, d, e = a + 1, a + cols + 1, a + cols + 2
                self.triangle(a, b, e)
                self.triangle(a, e, d)

    def box(self, centre, size, colour, top=None):
        """An axis-aligned box with flat faces (`top` colours its upper face)."""
        cx, cy, cz = centre
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        for axis in range(3):
            for sign in (-1, 1):
                n = [0, 0, 0]
                n[axis] = sign
                u, v = [(1, 2), (0, 2), (0, 1)][axis]
                corners = []
                for su, sv in ((-1, -1), (1, -1), (1, 1), (-1, 1)):
                    p = [0, 0, 0]
                    p[axis] = sign * (hx, hy, hz)[axis]
                    p[u] = su * (hx, hy, hz)[u]
                    p[v] = sv * (hx, hy, hz)[v]
                    corners.append((cx + p[0], cy + p[1], cz + p[2]))
                self.quad(corners, tuple(n), top if (axis == 1 and sign == 1 and top) else colour)

    def beam(self, a, b, radius, colour, sides=4):
        """A thin prism from a to b (truss members, stems): `sides` flat faces, no caps."""
        axis = _norm(_sub(b, a))
        helper = (0, 1, 0) if abs(axis[1]) < 0.9 else (1, 0, 0)
        s = _norm(_cross(axis, helper))
        t = _cross(axis, s)
        ring = []
        for k in range(sides):
            ang = 2 * math.pi * (k + 0.5) / sides
            ring.append(tuple(s[i] * math.cos(ang) + t[i] * math.sin(ang) for i in range(3)))
        for k in range(sides):
            d0, d1 = ring[k], ring[(k + 1) % sides]
            n = _norm(tuple(d0[i] + d1[i] for i in range(3)))
            corners = [tuple(p[i] + d[i] * radius for i in range(3)) for p, d in ((a, d0), (a, d1), (b, d1), (b, d0))]
            self.quad(corners, n, colour)

    def tube(self, path, radii, colours, sides=6, cap=True):
        """A smooth tube along a list of points (a palm trunk, a stem); radius and colour per point."""
        rings = []
        for i, p in enumerate(path):
            ahead = path[min(i + 1, len(path) - 1)]
            behind = path[max(i - 1, 0)]
            axis = _norm(_sub(ahead, behind))
            helper = (1, 0, 0) if abs(axis[0]) < 0.9 else (0, 0, 1)
            s = _norm(_cross(axis, helper))
            t = _cross(axis, s)
            ring = []
            for k in range(sides + 1):
                ang = 2 * math.pi * k / sides
                d = tuple(s[j] * math.cos(ang) + t[j] * math.sin(ang) for j in range(3))
                ring.append(self.vertex(tuple(p[j] + d[j] * radii[i] for j in range(3)), d, colours[i]))
            rings.append(ring)
        for r in range(len(rings) - 1):
            for k in range(sides):
                a, b, c, d = rings[r][k], rings[r][k + 1], rings[r + 1][k + 1], rings[r + 1][k]
                self.triangle(a, b, c)
                self.triangle(a, c, d)
        if cap:
            end = path[-1]
            axis = _norm(_sub(path[-1], path[-2]))
            centre = self.vertex(end, axis, colours[-1])
            ring = [self.vertex(self.positions[v], axis, colours[-1]) for v in rings[-1][:sides]]
            for k in range(sides):
                self.triangle(centre, ring[k], ring[(k + 1) % sides], axis)

    def disc(self, centre, radius, colour, segments=16, normal=(0, 1, 0), rim=None):
        """A flat disc (a lens, a pool of light) facing `normal`; `rim` colours its edge for a soft falloff."""
        n = _norm(normal)
        helper = (1, 0, 0) if abs(n[0]) < 0.9 else (0, 0, 1)
        s = _norm(_cross(n, helper))
        t = _cross(n, s)
        c = self.vertex(centre, n, colour)
        ring = []
        for k in range(segments):
            ang = 2 * math.pi * k / segments
            p = tuple(centre[i] + (s[i] * math.cos(ang) + t[i] * math.sin(ang)) * radius for i in range(3))
            ring.append(self.vertex(p, n, rim or colour))
        for k in range(segments):
            self.triangle(c, ring[k], ring[(k + 1) % segments], n)

    def faceted_sphere(self, centre, radius, colours, segments=10, rings=6):
        """A sphere of flat facets (a mirror ball): each facet its own four vertices, so it glints as it turns."""
        def at(i, j):
            th, ph = math.pi * j / rings, 2 * math.pi * i / segments
            return (math.sin(th) * math.cos(ph), math.cos(th), math.sin(th) * math.sin(ph))
        for j in range(rings):
            for i in range(segments):
                dirs = [at(i, j), at(i + 1, j), at(i + 1, j + 1), at(i, j + 1)]
                n = _norm(tuple(sum(d[k] for d in dirs) for k in range(3)))
                corners = [tuple(centre[k] + d[k] * radius for k in range(3)) for d in dirs]
                self.quad(corners, n, colours[(i + j) % len(colours)])

    def cone(self, apex, base_centre, radius, apex_colour, base_colour, segments=12):
        """An open cone from a point to a ring (a beam of light), normals facing out."""
        axis = _norm(_sub(base_centre, apex))
        helper = (1, 0, 0) if abs(axis[0]) < 0.9 else (0, 0, 1)
        s = _norm(_cross(axis, helper))
        t = _cross(axis, s)
        top, bottom = [], []
        for k in range(segments + 1):
            ang = 2 * math.pi * k / segments
            d = tuple(s[i] * math.cos(ang) + t[i] * math.sin(ang) for i in range(3))
            top.append(self.vertex(tuple(apex[i] + d[i] * radius * 0.08 for i in range(3)), d, apex_colour))
            bottom.append(self.vertex(tuple(base_centre[i] + d[i] * radius for i in range(3)), d, base_colour))
        for k in range(segments):
            self.triangle(top[k], top[k + 1], bottom[k + 1])
            self.triangle(top[k], bottom[k + 1], bottom[k])

    def data(self):
        return {"type": "MeshData",
                "positions": [c for p in self.positions for c in p],
                "normals": [c for n in self.normals for c in n],
                "palette": self.palette, "colorIndex": self.colours, "triangles": self.triangles}

    def write(self, name):
        """Saves Resources/Meshes/NAME.json; returns the reference for a MeshFilter's meshData."""
        # Compact: a mesh is thousands of numbers, and no one edits it by hand.
        path = os.path.join(assetfiles.ROOT, "Resources", "Meshes", name + ".json")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", encoding="utf-8") as f:
            json.dump(self.data(), f, separators=(",", ":"))
            f.write("\n")
        return "@Resources/Meshes/" + name


def mix(a, b, t):
    """Blends two '#RRGGBBAA' colours."""
    ca = [int(a[i:i + 2], 16) for i in (1, 3, 5, 7)]
    cb = [int(b[i:i + 2], 16) for i in (1, 3, 5, 7)]
    return "#" + "".join("%02X" % round(x + (y - x) * t) for x, y in zip(ca, cb))
