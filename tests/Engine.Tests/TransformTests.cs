/*
 * Checks how transforms combine position, rotation and scale through a parent chain, and the sign
 * and order of the rotation conventions. Each test opens a World first, because scene objects
 * belong to the running engine, then builds a small hierarchy and compares world values with
 * results worked out by hand. Comparisons go through two tolerant helpers, since the values pass
 * through float trigonometry. The expected numbers share one convention: a positive yaw of 90
 * degrees turns +Z to +X and +X to -Z.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public sealed class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// The strict comparison also rejects NaN, because a NaN distance is not less than any
    /// tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by angle rather than by component, because a quaternion and its negation describe
    /// the same rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_the_hierarchy_and_follows_changes()
    {
        using var w = new World();
        var a = World.Make("a").transform;
        var b = World.Make("b", a).transform;
        var c = World.Make("c", b).transform;
        a.localPosition = new Vector3(1, 0, 0);
        a.localRotation = MathUtil.FromEuler(0, 90, 0); // +Z turns to +X
        a.localScale = new Vector3(2, 2, 2);
        b.localPosition = new Vector3(0, 0, 1);
        c.localPosition = new Vector3(0, 1, 0);
        // A point is scaled, then turned, then moved: (0,0,1) becomes (0,0,2), then (2,0,0), then
        // (3,0,0).
        Near(new Vector3(3, 0, 0), b.position);
        Near(new Vector3(3, 2, 0), c.position);
        Near(new Vector3(2, 2, 2), c.lossyScale);

        // A change high up reaches cached children.
        a.localPosition = new Vector3(0, 5, 0);
        // The position was already read above, so a world value cached in c or b would be stale
        // unless the change to a reaches down two levels.
        Near(new Vector3(2, 7, 0), c.position);
        b.localPosition = Vector3.Zero;
        Near(new Vector3(0, 7, 0), c.position);

        // Setting a world position below a parent.
        c.position = new Vector3(4, 4, 4);
        Near(new Vector3(4, 4, 4), c.position);
        // The inverse of a's pose: (4,4,4) less (0,5,0) is (4,-1,4), turned back by 90 degrees it
        // is (-4,-1,4), and halved it is (-2,-0.5,2). b adds nothing, as its local position is now
        // zero.
        Near(new Vector3(-2, -0.5f, 2), c.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        using var w = new World();
        var parent = World.Make("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathUtil.FromEuler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = World.Make("c").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = MathUtil.FromEuler(30, 0, 0);
        // Read before SetParent, because both branches compare with the rotation the child had at
        // the root.
        var rotation = child.rotation;
        child.SetParent(parent, worldPositionStays);
        Assert.Same(parent, child.parent);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.position);
            SameRotation(rotation, child.rotation);
            // World scale stays one although the parent's is two, so the local scale has to become
            // one half.
            Near(Vector3.One, child.lossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.localPosition);
            // The old world values are now read as local ones: (1,2,3) is doubled to (2,4,6),
            // turned to (6,4,-2) and moved to (16,4,-2).
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.position);
            // In this product the right-hand rotation applies first: the child's own turn, then
            // the parent's.
            SameRotation(parent.rotation * rotation, child.rotation);
        }

        // Back to the root keeps the world pose by default.
        var before = child.position;
        child.SetParent(null);
        Near(before, child.position);
        Assert.Contains(child.sceneObject, Scenes.Active!.roots);
    }

    [Fact]
    public void SetParent_refuses_a_cycle_and_follows_the_parents_activity()
    {
        using var w = new World();
        var a = World.Make("a").transform;
        var b = World.Make("b", a).transform;
        // b is already below a, so the move would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        var off = World.Make("off", active: false).transform;
        var rec = World.Make("r").AddComponent<Rec>();
        rec.transform.SetParent(off);
        Assert.False(rec.sceneObject.activeInHierarchy);
        // The recorder was active at the root, so moving it below an inactive parent must fire
        // OnDisable, and as the last entry.
        Assert.Equal("r.OnDisable", w.Entries[^1]);
    }

    /// <summary>
    /// Comparing the angles themselves needs one agreed form. The pitches lie within 90 degrees of
    /// level (350 counts as -10), since beyond that a second triple names the same rotation:
    /// (100,0,0) equals (80,180,180). Results are expected in positive degrees, so 350 must not
    /// return as -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 300f)]
    [InlineData(350f, 10f, 170f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var w = new World();
        var t = World.Make("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        SameRotation(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(back));
        // The looser tolerance is in degrees, to allow for rounding when angles are recovered from
        // a rotation.
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // yaw turns +Z to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // pitch down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)] // roll keeps forward
    public void Euler_conventions_turn_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        using var w = new World();
        var t = World.Make("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        using var w = new World();
        var t = World.Make("t").transform;
        t.eulerAngles = new Vector3(0, 90, 90);
        // Roll turns +X to +Y, the yaw leaves +Y alone.
        Near(Vector3.UnitY, t.right);
        Near(Vector3.UnitX, t.forward);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-1f, 2f, -3f)]
    [InlineData(0f, 4f, 0f)] // straight up: forward still reaches the target
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        using var w = new World();
        var t = World.Make("t").transform;
        t.position = new Vector3(0, 0, 0);
        var target = new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(target), t.forward);
        // Looking straight up, many headings fit the same forward, so a level right vector and an
        // upright up are required only for targets away from the vertical.
        if (MathF.Abs(Vector3.Normalize(target).Y) < 0.99f)
        {
            Assert.True(t.up.Y > 0f);
            Assert.True(MathF.Abs(t.right.Y) < Eps);
        }
    }

    [Fact]
    public void TransformPoint_and_InverseTransformPoint_are_inverse()
    {
        using var w = new World();
        var a = World.Make("a").transform;
        a.position = new Vector3(1, 2, 3);
        // Turned child axes below an unevenly scaled parent give a skewed mapping, a harder case
        // for the inverse than a uniform scale.
        a.eulerAngles = new Vector3(10, 70, 20);
        a.localScale = new Vector3(1, 2, 3);
        var b = World.Make("b", a).transform;
        b.localPosition = new Vector3(0, 1, 0);
        b.localEulerAngles = new Vector3(0, 0, 45);
        var p = new Vector3(0.5f, -2, 4);
        Near(p, b.InverseTransformPoint(b.TransformPoint(p)));
        Near(b.position, b.TransformPoint(Vector3.Zero));
        Near(Vector3.Zero, b.InverseTransformPoint(b.position));
        Near(a.TransformPoint(new Vector3(0, 1, 0)), b.position);
        var d = new Vector3(0, 0, 1);
        Near(d, b.InverseTransformDirection(b.TransformDirection(d)));
        Near(b.forward, b.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void RotateAround_moves_the_position_and_turns_the_rotation()
    {
        using var w = new World();
        var t = World.Make("t").transform;
        t.position = new Vector3(2, 0, 0);
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90f);
        // The offset from the pivot is (1,0,0); a yaw of 90 degrees turns it to (0,0,-1), which
        // added to the pivot gives (1,0,-1). The further 270 degrees complete the circle.
        Near(new Vector3(1, 0, -1), t.position);
        Near(new Vector3(1, 0, 0), t.forward);
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 270f);
        Near(new Vector3(2, 0, 0), t.position);
        Near(Vector3.UnitZ, t.forward);
    }

    [Fact]
    public void Rotate_about_self_and_world_axes()
    {
        using var w = new World();
        var p = World.Make("p").transform;
        p.eulerAngles = new Vector3(0, 90, 0);
        var t = World.Make("t", p).transform;
        // A zero rotation has to leave the pose as it was, or the next expectation fails.
        t.Rotate(new Vector3(0, 0, 0), Space.Self);
        t.Rotate(Vector3.UnitX, 90f, Space.Self); // pitch about its own right (world -Z)
        Near(new Vector3(0, -1, 0), t.forward);
        t.Rotate(Vector3.UnitX, -90f, Space.World); // about world +X
        // The forward is -Y before this turn. As +90 about X takes +Z to -Y, -90 takes -Y back to
        // +Z, whatever the parent's yaw.
        Near(new Vector3(0, 0, 1), t.forward);
    }
}
