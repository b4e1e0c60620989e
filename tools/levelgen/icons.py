"""The limb symbols (a hand, a foot) on the dots and rings, drawn as white shapes for tinting. The screens' icons
are vector shapes the window draws (VectorIcon)."""
import math


def _smooth(edge0, edge1, v):
    t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def _capsule(u, v, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(u - (ax + t * dx), v - (ay + t * dy)) - r


def _hand(u, v):
    """An open hand, fingers up: a palm, four fingers and a thumb."""
    palm = max(abs(u) - 0.3, abs(v - 0.22) - 0.3) - 0.06
    d = palm
    for x, top in ((-0.24, -0.5), (-0.08, -0.62), (0.08, -0.6), (0.24, -0.48)):
        d = min(d, _capsule(u, v, x, 0.0, x, top, 0.075))
    d = min(d, _capsule(u, v, -0.32, 0.25, -0.62, -0.05, 0.08))
    return 1 - _smooth(-0.03, 0.03, d)


def _foot(u, v):
    """A footprint, toes up: a sole and five toes."""
    sole = math.hypot(u / 0.3, (v - 0.18) / 0.5) - 1
    d = sole * 0.3
    for x, y, r in ((-0.2, -0.5, 0.11), (-0.02, -0.6, 0.09), (0.13, -0.57, 0.08), (0.25, -0.49, 0.07), (0.33, -0.37, 0.06)):
        d = min(d, math.hypot(u - x, v - y) - r)
    return 1 - _smooth(-0.03, 0.03, d)


def write(png):
    n = 96

    def uv(x, y):
        return (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1

    # The limb symbols on the dots and in the rings, so the colour is not the only sign of which limb goes where.
    png("Resources/Sprites/LimbHand.png", n, lambda x, y: (255, 255, 255, int(255 * _hand(*uv(x, y)))))
    png("Resources/Sprites/LimbFoot.png", n, lambda x, y: (255, 255, 255, int(255 * _foot(*uv(x, y)))))
