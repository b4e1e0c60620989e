"""The game's icon: a dancer striking a star pose on a rounded pink tile, with a handle dot on its ring."""
import math

SIZE = 256


def _smooth(edge0, edge1, v):
    t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def _segment(px, py, ax, ay, bx, by):
    """Distance from (px, py) to the segment a-b."""
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def _tile(u, v):
    """Signed distance to the rounded tile, u and v in -1..1."""
    half, radius = 0.94, 0.34
    qx, qy = abs(u) - half + radius, abs(v) - half + radius
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - radius


# The figure in tile units (y down): a star jump, one hand reaching for its ring.
_LIMBS = [
    ((0.0, -0.12), (0.0, 0.22), 0.15),     # body
    ((0.0, -0.06), (-0.46, -0.42), 0.075),  # left arm
    ((0.0, -0.06), (0.44, -0.30), 0.075),   # right arm, reaching
    ((0.0, 0.20), (-0.32, 0.66), 0.085),    # left leg
    ((0.0, 0.20), (0.30, 0.66), 0.085),     # right leg
]
_HEAD = ((0.0, -0.40), 0.15)
_RING = ((0.56, -0.52), 0.16, 0.045)
_DOT = ((0.46, -0.31), 0.085)


def _figure(u, v):
    d = math.hypot(u - _HEAD[0][0], v - _HEAD[0][1]) - _HEAD[1]
    for a, b, r in _LIMBS:
        d = min(d, _segment(u, v, a[0], a[1], b[0], b[1]) - r)
    return d


def _mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def pixel(x, y):
    u = (x + 0.5) / SIZE * 2 - 1
    v = (y + 0.5) / SIZE * 2 - 1
    aa = 2.5 / SIZE
    tile = 1 - _smooth(-aa, aa, _tile(u, v))
    if tile <= 0:
        return (0, 0, 0, 0)

    # A warm gradient from top to bottom with a soft light behind the figure.
    colour = _mix((255, 122, 178), (122, 72, 230), (v + 1) / 2)
    glow = max(0.0, 1 - math.hypot(u, v + 0.1) / 0.9)
    colour = _mix(colour, (255, 214, 236), glow * glow * 0.55)

    # The ring the hand reaches for, then the figure, then the handle dot.
    (rx, ry), radius, width = _RING
    ring = 1 - _smooth(-aa, aa, abs(math.hypot(u - rx, v - ry) - radius) - width / 2)
    colour = _mix(colour, (255, 221, 87), ring)
    shadow = 1 - _smooth(-0.02, 0.06, _figure(u - 0.025, v - 0.035))
    colour = _mix(colour, (70, 30, 120), shadow * 0.35)
    body = 1 - _smooth(-aa, aa, _figure(u, v))
    colour = _mix(colour, (255, 255, 255), body)
    (dx, dy), dr = _DOT
    dot = 1 - _smooth(-aa, aa, math.hypot(u - dx, v - dy) - dr)
    colour = _mix(colour, (255, 221, 87), dot)
    return (round(colour[0]), round(colour[1]), round(colour[2]), round(255 * tile))


def write(png):
    png("Resources/Sprites/GameIcon.png", SIZE, pixel)
