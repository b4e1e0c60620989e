using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Analytic two-bone IK: rotations of a root and a mid joint that bring the tip onto a target.</summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Solves in world space. Returns the rotation to apply to the root (about the root position) and to the mid
    /// joint (about the mid position, before the root's). A reachable target is met exactly; an unreachable one
    /// gets the straight chain pointing at it. The hint (weighted 0..1) picks the side the mid joint bends to.
    /// </summary>
    public static void Solve(Vector3 root, Vector3 mid, Vector3 tip, Vector3 target, Vector3 hint, float hintWeight,
        out Quaternion rootRotation, out Quaternion midRotation)
    {
        rootRotation = Quaternion.Identity;
        midRotation = Quaternion.Identity;
        var ab = mid - root;
        var bc = tip - mid;
        var lab = ab.Length();
        var lcb = bc.Length();
        if (lab < Epsilon || lcb < Epsilon)
        {
            return;
        }

        var at = target - root;
        var lat = Math.Clamp(at.Length(), MathF.Abs(lab - lcb) + Epsilon, lab + lcb - Epsilon);
        var ac = tip - root;

        // The bend plane: the current one, or the hint's when the chain is straight.
        var axis = Vector3.Cross(ac, ab);
        if (axis.LengthSquared() < 1e-10f * lab * lab * lcb * lcb)
        {
            // Any axis across the straight bones works; the hint's keeps the bend near its side.
            axis = Vector3.Cross(ab, hint - root);
            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(ab, at);
            }

            if (axis.LengthSquared() < 1e-12f)
            {
                axis = Vector3.Cross(ab, MathF.Abs(ab.Y) < 0.9f * lab ? Vector3.UnitY : Vector3.UnitX);
            }
        }

        axis = Vector3.Normalize(axis);

        // Interior angles now and as the triangle with side |at| needs them.
        var acab0 = AngleBetween(ac, ab);
        var babc0 = AngleBetween(-ab, bc);
        var acab1 = MathF.Acos(Math.Clamp(((lcb * lcb) - (lab * lab) - (lat * lat)) / (-2f * lab * lat), -1f, 1f));
        var babc1 = MathF.Acos(Math.Clamp(((lat * lat) - (lab * lab) - (lcb * lcb)) / (-2f * lab * lcb), -1f, 1f));

        // Positive angles about the axis open the mid joint and swing the upper bone away from the tip line.
        var midQ = Quaternion.CreateFromAxisAngle(axis, babc1 - babc0);
        var rootQ = Quaternion.CreateFromAxisAngle(axis, acab1 - acab0);

        // Point the solved chain at the target.
        var newTip = root + Vector3.Transform(ab + Vector3.Transform(bc, midQ), rootQ);
        var aim = MathUtil.FromToRotation(newTip - root, at);
        rootQ = Quaternion.Normalize(aim * rootQ);

        // Turn the chain about the root-target line so the mid joint lies on the hint's side.
        if (hintWeight > 0f && at.LengthSquared() > Epsilon)
        {
            var axisT = Vector3.Normalize(at);
            var newMid = root + Vector3.Transform(ab, rootQ);
            var m = MathUtil.ProjectOnPlane(newMid - root, axisT);
            var h = MathUtil.ProjectOnPlane(hint - root, axisT);
            if (m.LengthSquared() > 1e-10f && h.LengthSquared() > 1e-10f)
            {
                var angle = SignedAngle(m, h, axisT) * Math.Clamp(hintWeight, 0f, 1f);
                rootQ = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axisT, angle) * rootQ);
            }
        }

        rootRotation = rootQ;
        midRotation = Quaternion.Normalize(midQ);
    }

    /// <summary>Solves and applies to the transforms: mid first, then root, so the mid's change is carried by the root's.</summary>
    public static void Apply(Transform root, Transform mid, Transform tip, Vector3 target, Vector3 hint, float hintWeight)
    {
        Solve(root.position, mid.position, tip.position, target, hint, hintWeight, out var rq, out var mq);
        mid.rotation = Quaternion.Normalize(mq * mid.rotation);
        root.rotation = Quaternion.Normalize(rq * root.rotation);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(d, -1f, 1f));
    }

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var c = Vector3.Cross(from, to);
        return MathF.Atan2(Vector3.Dot(c, axis), Vector3.Dot(from, to));
    }
}
