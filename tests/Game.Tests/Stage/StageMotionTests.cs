/*
 * Steps small hand-built scenes to check the stages' ambient motion by its numbers, and to check
 * that it allocates nothing per frame. Each test sets up its component, steps to a moment where
 * the expected pose or brightness can be worked out, and then measures allocations over 600 more
 * frames. The measuring comes last so that first-use allocations fall in the earlier steps and
 * aren't counted.
 */
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Stage;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Stage;

/// <summary>The stages' ambient motion: a steady turn from the start pose, a wave of light through the groups.</summary>
public sealed class StageMotionTests
{
    [Fact]
    public void A_spin_turns_at_its_rate_about_the_up_axis_keeps_its_tilt_and_allocates_nothing_in_steady_frames()
    {
        using var rt = new FoundationRuntime();
        var ball = new SceneObject("MirrorBall");
        ball.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var spin = ball.AddComponent<SlowSpin>();
        spin.degreesPerSecond = 30f;

        rt.Step(60);
        var up = Vector3.Transform(Vector3.UnitY, ball.transform.localRotation);
        // Turning about the ball's own up axis leaves that axis where the tilt put it, so its
        // height stays cos(0.2), about 0.98. A turn about another axis would change it.
        Assert.Equal(MathF.Cos(0.2f), up.Y, 3);
        var turned = Vector3.Transform(Vector3.UnitX, ball.transform.localRotation);
        // The turn takes X to Z = -sin(30°) = -0.5, and the tilt then scales this by cos(0.2),
        // giving about -0.49.
        Assert.Equal(-0.5f * MathF.Cos(0.2f), turned.Z, 2); // 30 degrees about its own (tilted) up axis
        // The counter covers the current thread only, so work on other threads doesn't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_light_wave_reaches_each_group_a_step_after_the_one_before_and_allocates_nothing_in_steady_frames()
    {
        using var rt = new FoundationRuntime();
        var chase = new SceneObject("Wall").AddComponent<LightChase>();
        var materials = new List<Material>();
        for (var i = 0; i < 4; i++)
        {
            var r = new SceneObject("Group" + i).AddComponent<MeshRenderer>();
            var m = new Material();
            r.sharedMaterial = m;
            materials.Add(m);
            chase.groups.Add(r);
        }

        // Black and white make the red channel alone a brightness from 0 to 1. With four groups in
        // a 4 second period, the crest moves on one group per second.
        chase.dim = Color.black;
        chase.bright = Color.white;
        chase.period = 4f;
        float Brightness(int i) => materials[i].GetColor("_EmissionColor").r;

        rt.Step(1);
        Assert.True(Brightness(0) > 0.99f, "the wave starts on the first group");
        Assert.True(Brightness(2) < 0.01f, "the group half a period away is dark");
        rt.Step(60); // a quarter of the period: the crest has moved to the second group
        Assert.True(Brightness(1) > 0.99f);
        // The crest stands on group 1, so its neighbours on both sides must be darker, whatever
        // the exact shape of the wave.
        Assert.True(Brightness(0) < Brightness(1) && Brightness(2) < Brightness(1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Step(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
