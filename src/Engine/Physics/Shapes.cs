/*
 * Holds the geometry behind ray casts, sphere queries and trigger detection. A WorldShape is a
 * world-space snapshot of a collider, and ShapeMath picks a test from its Kind. Physics calls
 * Raycast and OverlapsSphere per collider, while PhysicsWorld calls Overlaps per candidate pair.
 * Volume tests reduce to a squared distance compared with squared radii, except box against box,
 * which looks for a separating axis. The methods keep no state between calls, and touching counts
 * as overlap.
 */
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Decides which WorldShape fields are read. The switches below send whatever is neither Sphere nor
/// Capsule to the box branch, so a new kind would be treated as a box until each of them gets a
/// case.
/// </summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A collider's volume in world space, rebuilt from its transform on every query.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Sphere and box centre; capsule segment midpoint.</summary>
    public Vector3 Center;

    /// <summary>Capsule segment ends (equal for a capsule that is all caps).</summary>
    public Vector3 A;
    public Vector3 B;
    /// <summary>
    /// Read for spheres and capsules; the box tests use HalfExtents instead.
    /// </summary>
    public float Radius;
    public Quaternion Rotation;
    /// <summary>
    /// Half sizes along the box's own axes, before Rotation. They must not be negative, because
    /// they serve as the bounds -half to half.
    /// </summary>
    public Vector3 HalfExtents;

    /// <summary>Radius of a sphere around Center that holds the whole shape (cheap rejection).</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => (Vector3.Distance(A, B) * 0.5f) + Radius,
        _ => HalfExtents.Length(),
    };
}

/// <summary>Intersection and distance tests between rays, spheres, capsules and oriented boxes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// dir must be unit length, as Ray makes it: the sphere and capsule formulas leave out its
    /// squared length, and t is read as a world distance. Ignore t on false, since RaySphere leaves
    /// a root beyond maxDistance in it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal) =>
        s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, s.Center, s.Radius, maxDistance, out t, out normal),
            ShapeKind.Capsule => RayCapsule(origin, dir, s.A, s.B, s.Radius, maxDistance, out t, out normal),
            _ => RayBox(origin, dir, s.Center, s.Rotation, s.HalfExtents, maxDistance, out t, out normal),
        };

    /// <summary>Rays that start inside a volume do not hit it.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - (r * r);
        // cc is the squared centre distance minus the squared radius, so an origin exactly on the
        // surface counts as inside.
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, d);
        // The origin is outside here, so a direction pointing away from the centre can't reach the
        // sphere.
        if (b > 0f)
        {
            return false;
        }

        // Solves t² + 2bt + cc = 0. From 5 units away, heading straight at a sphere of radius 1: b
        // = -5, cc = 24, disc = 1, so t = 5 - 1 = 4.
        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        normal = MathUtil.Normalized(o + (d * t) - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxDistance, out float t, out Vector3 normal)
    {
        // Starts beyond every finite entry, so the side and cap tests below can each replace it
        // when they are nearer.
        t = float.PositiveInfinity;
        normal = default;
        if (DistanceSqPointSegment(o, a, b) <= r * r)
        {
            return false;
        }

        // Entry into a union of convex parts is the earliest entry into any part; the flat ends lie inside the caps.
        var ba = b - a;
        var oa = o - a;
        // Squared segment length. When the ends coincide there is no side to hit, and the cap
        // spheres do the work alone.
        var baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // The side's quadratic is scaled by baba to avoid dividing by it. qa falls to zero
            // when the ray runs parallel to the segment, where only a cap can be entered first.
            var qa = baba - (bard * bard);
            var qb = (baba * rdoa) - (baoa * bard);
            var qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            var h = (qb * qb) - (qa * qc);
            if (qa > 1e-12f && h >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the segment, also scaled by baba: 0 is at a and baba is at b. For
                // a = (0,0,0), b = (0,2,0), r = 0.5 and a ray from (-3,1,0) along +X, tc = (12 -
                // 2) / 4 = 2.5 and y = 2 of 4, so the side is hit. Outside that range the infinite
                // cylinder is hit beyond the capsule's side.
                var y = baoa + (tc * bard);
                if (tc >= 0f && y > 0f && y < baba)
                {
                    t = tc;
                    normal = MathUtil.Normalized(oa + (d * tc) - (ba * (y / baba)));
                }
            }
        }

        if (RaySphere(o, d, a, r, maxDistance, out var ta, out var na) && ta < t)
        {
            t = ta;
            normal = na;
        }

        if (RaySphere(o, d, b, r, maxDistance, out var tb, out var nb) && tb < t)
        {
            t = tb;
            normal = nb;
        }

        return t <= maxDistance;
    }

    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 half, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // The conjugate undoes a unit rotation. Working in the box's frame makes its faces
        // axis-aligned, and rotation keeps lengths, so t needs no conversion back.
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        if (MathF.Abs(lo.X) <= half.X && MathF.Abs(lo.Y) <= half.Y && MathF.Abs(lo.Z) <= half.Z)
        {
            return false;
        }

        // The ray is inside the box where its intervals between the three pairs of faces overlap.
        // tMin is the latest entry and tMax the earliest exit, both limited to 0..maxDistance.
        var tMin = 0f;
        var tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(lo, i);
            var di = Get(ld, i);
            var hi = Get(half, i);
            // A ray parallel to these two faces is either between them for its whole length or
            // never; this also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var inv1 = 1f / di;
            var t1 = (-hi - oi) * inv1;
            var t2 = (hi - oi) * inv1;
            // Sign of the entry face's normal: the -half face unless the swap shows that the ray
            // arrives from the positive side. With half = 1, an origin at -3 and direction +1, t1
            // = 2, t2 = 4 and the sign stays -1.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // No face was entered at a positive distance, so there is no axis to build a normal from.
        if (axis < 0)
        {
            return false;
        }

        t = tMin;
        var ln = axis switch
        {
            0 => new Vector3(sign, 0f, 0f),
            1 => new Vector3(0f, sign, 0f),
            _ => new Vector3(0f, 0f, sign),
        };
        normal = Vector3.Transform(ln, rot);
        return true;
    }

    /// <summary>
    /// For a box, a centre inside it is its own closest point, so the distance is zero and the test
    /// passes.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r) => s.Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(s.Center, c) <= Sq(s.Radius + r),
        ShapeKind.Capsule => DistanceSqPointSegment(c, s.A, s.B) <= Sq(s.Radius + r),
        _ => Vector3.DistanceSquared(ClosestPointOnBox(c, s.Center, s.Rotation, s.HalfExtents), c) <= r * r,
    };

    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        // Relies on Center being the capsule's midpoint; with another point the bounding sphere
        // could miss part of the shape and reject a real overlap.
        if (Vector3.DistanceSquared(x.Center, y.Center) > Sq(x.BoundingRadius + y.BoundingRadius))
        {
            return false;
        }

        switch (x.Kind)
        {
            case ShapeKind.Sphere:
                return OverlapsSphere(y, x.Center, x.Radius);
            case ShapeKind.Capsule when y.Kind == ShapeKind.Sphere:
                return OverlapsSphere(x, y.Center, y.Radius);
            case ShapeKind.Capsule when y.Kind == ShapeKind.Capsule:
                return DistanceSqSegmentSegment(x.A, x.B, y.A, y.B) <= Sq(x.Radius + y.Radius);
            // Only a box is left for y, as the two guarded cases above took spheres and capsules.
            // Their order matters.
            case ShapeKind.Capsule:
                return DistanceSqSegmentBox(x.A, x.B, y) <= x.Radius * x.Radius;
            default:
                return y.Kind switch
                {
                    ShapeKind.Sphere => OverlapsSphere(x, y.Center, y.Radius),
                    ShapeKind.Capsule => DistanceSqSegmentBox(y.A, y.B, x) <= y.Radius * y.Radius,
                    _ => BoxesOverlap(x, y),
                };
        }
    }

    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 c, Quaternion rot, Vector3 half)
    {
        var local = Vector3.Transform(p - c, Quaternion.Conjugate(rot));
        local = Vector3.Clamp(local, -half, half);
        return c + Vector3.Transform(local, rot);
    }

    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        // Clamping keeps the closest point on the segment. For a = (0,0,0), b = (4,0,0), p =
        // (6,3,0), 24 / 16 = 1.5 becomes 1, and the squared distance is 4 + 9 = 13. A near-zero
        // segment is treated as the point a.
        var t = len < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    /// <summary>Closest distance between two segments (the usual clamped two-parameter solution).</summary>
    public static float DistanceSqSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // s and t are the fractions along the first and second segment. The result is squared, so
        // callers compare it with a squared radius sum.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            return Vector3.DistanceSquared(p1, p2);
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // Parallel segments make denom zero; s = 0 is then a valid start, because t is
                // derived from it and s is solved again if t leaves 0..1.
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>The distance to a convex box is convex along a segment, so a ternary search finds its minimum.</summary>
    public static float DistanceSqSegmentBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        float lo = 0f, hi = 1f;
        // Each pass keeps two thirds of the range, so 40 passes leave about 9e-8 of the segment.
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            if (PointBoxSq(Vector3.Lerp(a, b, m1), box) <= PointBoxSq(Vector3.Lerp(a, b, m2), box))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return PointBoxSq(Vector3.Lerp(a, b, (lo + hi) * 0.5f), box);
    }

    private static float PointBoxSq(Vector3 p, in WorldShape box) =>
        Vector3.DistanceSquared(p, ClosestPointOnBox(p, box.Center, box.Rotation, box.HalfExtents));

    /// <summary>Separating-axis test over the 15 candidate axes of two oriented boxes.</summary>
    private static bool BoxesOverlap(in WorldShape x, in WorldShape y)
    {
        Span<Vector3> ax = [Vector3.Transform(Vector3.UnitX, x.Rotation), Vector3.Transform(Vector3.UnitY, x.Rotation), Vector3.Transform(Vector3.UnitZ, x.Rotation)];
        Span<Vector3> ay = [Vector3.Transform(Vector3.UnitX, y.Rotation), Vector3.Transform(Vector3.UnitY, y.Rotation), Vector3.Transform(Vector3.UnitZ, y.Rotation)];
        var d = y.Center - x.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, ax, x.HalfExtents, ay, y.HalfExtents) || Separated(ay[i], d, ax, x.HalfExtents, ay, y.HalfExtents))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], ay[j]);
                // Nearly parallel edges give a cross product too short to be a reliable direction;
                // the face axes already tested cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, d, ax, x.HalfExtents, ay, y.HalfExtents))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> ax, Vector3 hx, ReadOnlySpan<Vector3> ay, Vector3 hy)
    {
        var rx = (hx.X * MathF.Abs(Vector3.Dot(ax[0], axis))) + (hx.Y * MathF.Abs(Vector3.Dot(ax[1], axis))) + (hx.Z * MathF.Abs(Vector3.Dot(ax[2], axis)));
        var ry = (hy.X * MathF.Abs(Vector3.Dot(ay[0], axis))) + (hy.Y * MathF.Abs(Vector3.Dot(ay[1], axis))) + (hy.Z * MathF.Abs(Vector3.Dot(ay[2], axis)));
        // A gap exists when the centres lie further apart on the axis than both projected half
        // sizes together. The axis needn't be unit length, as both sides scale with it. Half sizes
        // of 1 and 1 with centres 3 apart give 3 > 2, separated; 2 apart still overlaps.
        return MathF.Abs(Vector3.Dot(d, axis)) > rx + ry;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static float Sq(float v) => v * v;
}
