"""Where a level's handles start and where its backup figures stand, so that every target means something.

- A handle starts at least MIN_TRAVEL from its marker (else the limb is already posed and the level is shorter
  than it says); when the limb's resting place is too close, the handle starts at the limb's other resting place.
- Foot markers sit high enough that their ring stays above the stage floor.
- No ring is drawn in front of a backup figure's face, body or legs, seen through the level's camera.
"""
import math

MIN_TRAVEL = 0.25
RING_RADIUS = 0.146         # outer edge of the marker ring with its dark edge (the sprite is 0.3 units wide)
FOOT_MARKER_MIN_Y = 0.17    # ring bottom stays above the stage top (y 0.01)
FIGURE_MARGIN = 0.01        # extra clearance between a ring and a figure's outline, world units at the ring

# Resting places of each limb end, in order of preference (the first is the relaxed pose).
STARTS = {
    "LeftHand": [(-0.27, 1.02), (-0.62, 1.30)],
    "RightHand": [(0.27, 1.02), (0.62, 1.30)],
    "LeftFoot": [(-0.09, 0.16), (-0.40, 0.17), (-0.50, 0.24)],
    "RightFoot": [(0.09, 0.16), (0.40, 0.17), (0.50, 0.24)],
}

CAMERA = {"position": (0.0, 1.22, 5.6), "pitch": 4.0, "fov": 38.0, "aspect": 540.0 / 960.0}

# Where figures may stand, best first: the front pair, the back pair, then further out and back.
FIGURE_CANDIDATES = [(-1.0, -2.0), (1.0, -2.0), (-0.62, -3.8), (0.62, -3.8), (-1.15, -2.6), (1.15, -2.6),
                     (-0.9, -4.6), (0.9, -4.6), (-1.3, -3.4), (1.3, -3.4), (-0.25, -5.4), (0.25, -5.4),
                     (-1.2, -5.2), (1.2, -5.2), (0.0, -4.4)]
# Then any place on the back of the stage, nearest first.
FIGURE_CANDIDATES += [(sign * x / 10, -z / 10) for z in range(20, 62, 4) for x in range(6, 15) for sign in (-1, 1)]


def marker_point(limb, point):
    x, y = point
    if limb.endswith("Foot"):
        y = max(y, FOOT_MARKER_MIN_Y)
    return (x, y)


def start_point(limb, marker, reachable):
    """The first resting place of the limb at least MIN_TRAVEL (in the handle plane) from its marker."""
    for candidate in STARTS[limb]:
        p = reachable(limb, candidate)
        if math.dist(p, marker) >= MIN_TRAVEL + 0.005:
            return p
    raise ValueError("no start for %s at least %.2f from its marker %s" % (limb, MIN_TRAVEL, marker))


def project(point):
    """World point -> (x, y) on the screen plane one unit in front of the camera, and the distance along the view."""
    cx, cy, cz = CAMERA["position"]
    px, py, pz = point[0] - cx, point[1] - cy, point[2] - cz
    a = math.radians(CAMERA["pitch"])
    # The camera looks down -z, pitched down by a; its right is -x (it is turned half a circle).
    fwd = (0.0, -math.sin(a), -math.cos(a))
    up = (0.0, math.cos(a), -math.sin(a))
    depth = px * fwd[0] + py * fwd[1] + pz * fwd[2]
    sx = -px / depth
    sy = (px * up[0] + py * up[1] + pz * up[2]) / depth
    return (sx, sy), depth


def in_frame(point, share=1.0):
    (sx, sy), _ = project(point)
    t = math.tan(math.radians(CAMERA["fov"]) / 2)
    return abs(sx) <= t * CAMERA["aspect"] * share and abs(sy) <= t * share


def figure_shapes(fx, fz, pose):
    """A figure's face, body and legs in the target pose as screen capsules: (a, b, radius) in screen units.
    Arms are left out: a pose with the arms spread would cross a ring wherever the figure stood."""
    def seg(p, q, r):
        (a, da), (b, db) = project((fx + p[0], p[1], fz)), project((fx + q[0], q[1], fz))
        return (a, b, r / min(da, db))
    # The head is taken generously: the target poses tilt it.
    shapes = [seg((0, 1.69), (0, 1.69), 0.27), seg((0, 0.95), (0, 1.50), 0.21)]
    for side, sign in (("Left", -1), ("Right", 1)):
        hip, foot = (0.09 * sign, 0.94), pose[side + "Foot"]
        knee = pose.get(side + "Knee")
        if knee is None:
            shapes.append(seg(hip, foot, 0.09))
        else:
            shapes += [seg(hip, knee, 0.09), seg(knee, foot, 0.09)]
    return shapes


def _point_segment(p, a, b):
    ax, ay = a
    bx, by = b
    dx, dy = bx - ax, by - ay
    n = dx * dx + dy * dy
    t = 0.0 if n == 0 else max(0.0, min(1.0, ((p[0] - ax) * dx + (p[1] - ay) * dy) / n))
    return math.hypot(p[0] - ax - t * dx, p[1] - ay - t * dy)


def ring_hits_figure(marker, z, fx, fz, pose):
    (c, depth) = project((marker[0], marker[1], z))
    r = (RING_RADIUS + FIGURE_MARGIN) / depth
    return any(_point_segment(c, a, b) < r + rad for a, b, rad in figure_shapes(fx, fz, pose))


def figure_visible(fx, fz):
    """Most of the figure is inside the frame and it is not hidden behind the player."""
    head, feet = (fx, 1.75, fz), (fx, 0.05, fz)
    if not (in_frame((fx + 0.2, 1.0, fz), 0.98) and in_frame((fx - 0.2, 1.0, fz), 0.98) and in_frame(head) and in_frame(feet)):
        return False
    (sx, _), _ = project((fx, 1.2, fz))
    (px, _), pd = project((0.0, 1.2, 0.0))
    (ex, _), _ = project((0.22, 1.2, 0.0))
    return abs(sx - px) > abs(ex - px) * 1.4


def figure_spots(count, markers, z, pose, least=2):
    """Up to count places for the backup figures where no ring covers them, best candidates first; a pose whose
    rings leave room for fewer gets fewer figures, but never fewer than least."""
    spots = []
    for fx, fz in FIGURE_CANDIDATES:
        if not figure_visible(fx, fz):
            continue
        if any(ring_hits_figure(m, z, fx, fz, pose) for m in markers):
            continue
        # Figures do not stand in front of each other.
        if any(abs(project((fx, 1.0, fz))[0][0] - project((ox, 1.0, oz))[0][0]) < 0.06 for ox, oz in spots):
            continue
        spots.append((fx, fz))
        if len(spots) == count:
            return spots
    if len(spots) >= least:
        return spots
    raise ValueError("only %d of %d figure places leave the rings clear (markers %s)" % (len(spots), count, markers))


def _luminance(hex_colour):
    def lin(v):
        s = v / 255.0
        return s / 12.92 if s <= 0.04045 else ((s + 0.055) / 1.055) ** 2.4
    r, g, b = (int(hex_colour[i:i + 2], 16) for i in (1, 3, 5))
    return 0.2126 * lin(r) + 0.7152 * lin(g) + 0.0722 * lin(b)


def contrast(a, b):
    la, lb = _luminance(a), _luminance(b)
    return (max(la, lb) + 0.05) / (min(la, lb) + 0.05)


def check_ring_colours(limb_colours, edge, environments, least=3.0):
    """Every ring reads on every stage: its dark edge against the stage the feet stand on (the rings are over it, not
    the floor beyond), and its colour against the edge."""
    for name, env in environments.items():
        for part in ("stage",):
            c = contrast(edge, env[part])
            if c < least:
                raise ValueError("the ring edge %s is only %.2f:1 against the %s of %s" % (edge, c, part, name))
    for limb, colour in limb_colours.items():
        c = contrast(colour, edge)
        if c < least:
            raise ValueError("the %s ring %s is only %.2f:1 against its edge" % (limb, colour, c))
