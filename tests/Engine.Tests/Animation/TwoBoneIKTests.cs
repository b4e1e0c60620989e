/*
 * Tests the two-bone solver both as plain maths and on scene transforms. Solve returns two
 * rotations, which SolvedPositions turns back into joint positions so that reach, bone length and
 * direction can be checked without a scene. The last test goes through Apply and real transforms
 * to check which way the joint bends.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Animation;

public class TwoBoneIKTests
{
    /// <summary>
    /// The order matters: the mid rotation turns the lower bone first, then the root rotation turns
    /// the whole chain. The mid rotation is thus expressed in the pose before the root has turned.
    /// </summary>
    private static (Vector3 Mid, Vector3 Tip) SolvedPositions(Vector3 a, Vector3 b, Vector3 c, Vector3 target, Vector3 hint, float hintWeight)
    {
        TwoBoneIK.Solve(a, b, c, target, hint, hintWeight, out var rq, out var mq);
        var mid = a + Vector3.Transform(b - a, rq);
        var tip = a + Vector3.Transform((b - a) + Vector3.Transform(c - b, mq), rq);
        return (mid, tip);
    }

    [Theory]
    [InlineData(0.5f, -1.2f, 0.3f, 0f)] // bent start
    [InlineData(1.2f, 0.4f, -0.7f, 0f)]
    [InlineData(0f, -0.3f, 0.2f, 0f)] // near the root: strongly folded
    [InlineData(0.3f, -1.5f, 0.2f, 1f)] // straight start: the hint gives the plane
    [InlineData(0f, -1.99f, 0f, 1f)] // almost fully stretched
    public void A_reachable_target_is_met_exactly_and_bone_lengths_stay(float x, float y, float z, float straight)
    {
        var a = Vector3.Zero;
        var b = new Vector3(0f, -1f, 0f);
        // A straight start has no bend plane of its own, so those rows depend on the hint at +Z.
        // In that case both bones have length 1, and the 1.99 row leaves just 0.01 of slack.
        var c = straight > 0f ? new Vector3(0f, -2f, 0f) : new Vector3(0.3f, -1.8f, 0.4f);
        var target = new Vector3(x, y, z);
        var (mid, tip) = SolvedPositions(a, b, c, target, new Vector3(0f, -1f, 1f), 1f);

        Assert.True(Vector3.Distance(tip, target) < 1e-4f, $"tip {tip} missed {target} by {Vector3.Distance(tip, target)}");
        Assert.Equal((b - a).Length(), (mid - a).Length(), 4);
        Assert.Equal((c - b).Length(), (tip - mid).Length(), 4);
    }

    [Theory]
    [InlineData(0f, -5f, 2f)]
    [InlineData(3f, 3f, 3f)]
    public void An_unreachable_target_gets_the_straight_chain_pointing_at_it(float x, float y, float z)
    {
        var a = new Vector3(1f, 1f, 0f);
        var b = a + new Vector3(0.2f, -1f, 0.1f);
        var c = b + new Vector3(0.5f, -0.8f, 0f);
        var target = new Vector3(x, y, z);
        var reach = (b - a).Length() + (c - b).Length();
        // The hint has weight 0 and does not count here. The reach is about 1.97, and both targets
        // lie more than 4 away.
        var (mid, tip) = SolvedPositions(a, b, c, target, b, 0f);

        var dir = Vector3.Normalize(target - a);
        AnimFixture.Near(a + (dir * reach), tip, 1e-3f);
        AnimFixture.Near(a + (dir * (b - a).Length()), mid, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void The_hint_decides_the_side_the_mid_joint_bends_to(float hx, float hy, float hz)
    {
        using var f = new AnimFixture();
        var root = new SceneObject("UpperArm");
        var mid = AnimFixture.Child(root, "LowerArm", new Vector3(0f, -1f, 0f));
        var tip = AnimFixture.Child(mid, "Hand", new Vector3(0f, -1f, 0f));
        var target = new Vector3(0f, -1.4f, 0f);
        var hint = new Vector3(0f, -1f, 0f) + new Vector3(hx, hy, hz);

        TwoBoneIK.Apply(root.transform, mid.transform, tip.transform, target, hint, 1f);

        AnimFixture.Near(target, tip.transform.position);
        var side = new Vector3(hx, hy, hz);
        // With unit bones and a target 1.4 away, the mid joint sits sqrt(1 - 0.49), about 0.71,
        // off the centre of the root-target line. The 0.5 limit therefore passes only if the bend
        // goes mostly toward the hint.
        var bend = mid.transform.position - new Vector3(0f, -0.7f, 0f);
        Assert.True(Vector3.Dot(bend, side) > 0.5f, $"mid {mid.transform.position} does not bend toward {side}");
    }
}
