"""The speaker button's two pictures (sound on, sound off), drawn as white shapes for tinting in the UI."""
import math


def _smooth(edge0, edge1, v):
    t = min(1.0, max(0.0, (v - edge0) / (edge1 - edge0)))
    return t * t * (3 - 2 * t)


def _speaker_body(u, v):
    """Coverage of the speaker (a box and its cone), u and v in -1..1 with y down."""
    box = max(abs(u + 0.42) - 0.14, abs(v) - 0.2)
    # The cone widens from the box to the right.
    half = 0.2 + (u + 0.28) * 1.05
    cone = max(-(u + 0.28), u - 0.12, abs(v) - half)
    d = min(box, cone)
    return 1 - _smooth(-0.02, 0.02, d)


def _waves(u, v):
    r = math.hypot(u - 0.05, v)
    angle = abs(math.atan2(v, u - 0.05))
    if angle > 0.85:
        return 0.0
    best = 0.0
    for radius in (0.34, 0.58):
        best = max(best, 1 - _smooth(0.045, 0.075, abs(r - radius)))
    return best


def _slash(u, v):
    d = abs(u + v) / math.sqrt(2)
    inside = 1 - _smooth(0.06, 0.09, d)
    return inside * (1 - _smooth(0.72, 0.76, math.hypot(u, v)))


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

    def on(x, y):
        u, v = uv(x, y)
        a = max(_speaker_body(u, v), _waves(u, v))
        return (255, 255, 255, int(255 * a))

    def off(x, y):
        u, v = uv(x, y)
        a = max(_speaker_body(u + 0.12, v), _slash(u * 1.1, v * 1.1))
        return (255, 255, 255, int(255 * a))

    def camera(x, y):
        u, v = uv(x, y)
        body = max(abs(u) - 0.78, abs(v - 0.08) - 0.5)
        bump = max(abs(u + 0.3) - 0.22, abs(v + 0.5) - 0.14)
        shape = 1 - _smooth(-0.03, 0.03, min(body, bump))
        r = math.hypot(u, v - 0.1)
        lens_ring = _smooth(0.24, 0.28, r) * (1 - _smooth(0.36, 0.40, r))
        hole = 1 - _smooth(0.36, 0.40, r)
        a = shape * (1 - hole) + lens_ring * shape
        return (255, 255, 255, int(255 * min(1.0, a)))

    png("Resources/Sprites/CameraIcon.png", n, camera)
    # The limb symbols on the dots and in the rings, so the colour is not the only sign of which limb goes where.
    png("Resources/Sprites/LimbHand.png", n, lambda x, y: (255, 255, 255, int(255 * _hand(*uv(x, y)))))
    png("Resources/Sprites/LimbFoot.png", n, lambda x, y: (255, 255, 255, int(255 * _foot(*uv(x, y)))))

    png("Resources/Sprites/SpeakerOn.png", n, on)
    png("Resources/Sprites/SpeakerOff.png", n, off)
