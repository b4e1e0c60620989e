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

    png("Resources/Sprites/SpeakerOn.png", n, on)
    png("Resources/Sprites/SpeakerOff.png", n, off)
