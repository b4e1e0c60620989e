/*
 * Drives a CameraBrain through stepped frames and reads the result from its transform, its Camera
 * and ActiveVirtualCamera. MakeBrain puts brain and camera on one object, and MakeVcam adds the
 * candidates that compete by priority. The blend tests depend on order: one step with the first
 * camera alone cuts to it, then a camera of higher priority is added, and the next step makes the
 * switch. That switching step still shows the old pose, so blend time counts from the step after
 * it.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Systems;

public class CameraTests
{
    private static (CameraBrain Brain, Camera Camera) MakeBrain(CameraBlendStyle style, float time)
    {
        // The brain starts at z = -50, away from the virtual cameras in these tests, so a matching
        // position shows that the brain moved it.
        var obj = SystemsWorld.Make("Main Camera", new Vector3(0, 0, -50));
        var camera = obj.AddComponent<Camera>();
        var brain = obj.AddComponent<CameraBrain>();
        brain.defaultBlend = new CameraBlendDefinition(style, time);
        return (brain, camera);
    }

    private static VirtualCamera MakeVcam(string name, Vector3 position, int priority, float fov)
    {
        var vcam = SystemsWorld.Make(name, position).AddComponent<VirtualCamera>();
        vcam.priority = priority;
        vcam.lens.fieldOfView = fov;
        return vcam;
    }

    /// <summary>
    /// The ease rows follow 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625, giving x =
    /// 1.5625 and a field of view of 40 + 20 × 0.15625 = 43.125. Cut is at its goal at once,
    /// whatever the blend time.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.5f, 5f, 50f)]
    [InlineData(CameraBlendStyle.Linear, 0.25f, 2.5f, 45f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 1.5625f, 43.125f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 5f, 50f)]
    [InlineData(CameraBlendStyle.Cut, 0.25f, 10f, 60f)]
    public void A_blend_moves_position_and_field_of_view_by_its_style(CameraBlendStyle style, float elapsed, float x, float fov)
    {
        using var w = new SystemsWorld();
        var (brain, camera) = MakeBrain(style, 1f);
        var a = MakeVcam("A", Vector3.Zero, 10, 40f);
        w.Step(1, 0.25f);
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, brain.transform.position); // the first camera is cut to
        Assert.Equal(40f, camera.fieldOfView);
        // Subscribing after the cut to A keeps that first activation out of the list.
        var changes = new List<(string In, string? Out)>();
        brain.cameraActivated += (incoming, outgoing) => changes.Add((incoming.name, outgoing?.name));

        var b = MakeVcam("B", new Vector3(10, 0, 0), 20, 60f);
        // The switch happens in this step with no blend time elapsed. The next line then adds
        // exactly the row's time, for example 0.5 / 0.25 = 2 steps.
        w.Step(1, 0.25f);
        w.Step((int)(elapsed / 0.25f), 0.25f);

        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(x, brain.transform.position.X, 3);
        Assert.Equal(fov, camera.fieldOfView, 3);
        Assert.Equal([("B", "A")], changes);

        // Four more steps add a full second, which takes each row past the end of its one-second
        // blend.
        w.Step(4, 0.25f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), brain.transform.position);
        Assert.Equal(60f, camera.fieldOfView);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.5f)]
    public void A_paused_game_holds_a_blend_unless_the_brain_ignores_the_time_scale(bool ignoreTimeScale, float elapsed)
    {
        using var w = new SystemsWorld();
        var (brain, _) = MakeBrain(CameraBlendStyle.Linear, 1f);
        brain.ignoreTimeScale = ignoreTimeScale;
        MakeVcam("A", Vector3.Zero, 10, 40f);
        w.Step(1, 0.25f);
        MakeVcam("B", new Vector3(10, 0, 0), 20, 60f);
        w.Step(1, 0.25f);
        Assert.True(brain.IsBlending);
        // Measuring from this value makes the result independent of how far the blend got in the
        // switching step.
        var start = brain.BlendElapsed;

        // At scale 0 the two steps give no scaled time, but 2 × 0.25 = 0.5 s of unscaled time,
        // which a brain that ignores the scale still counts.
        Time.timeScale = 0f;
        w.Step(2, 0.25f);
        Assert.Equal(elapsed, brain.BlendElapsed - start, 4);
        // The time scale is static, so it is put back before the world is disposed.
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_blend_turns_the_camera_from_its_pose_at_the_switch()
    {
        using var w = new SystemsWorld();
        var (brain, _) = MakeBrain(CameraBlendStyle.Linear, 1f);
        MakeVcam("A", Vector3.Zero, 10, 60f);
        w.Step();
        // B shares A's position, so the turn is the one thing that blends. Two steps after the
        // switch make 0.5 of 1 s, hence 45 of the 90 degrees.
        var b = MakeVcam("B", Vector3.Zero, 11, 60f);
        b.transform.rotation = MathUtil.FromEuler(0, 90, 0);
        w.Step(1, 0.25f);
        w.Step(2, 0.25f);

        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, brain.transform.rotation), 2);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_raised_or_enabled_last()
    {
        using var w = new SystemsWorld();
        var (brain, _) = MakeBrain(CameraBlendStyle.Cut, 0f);
        // Both have priority 10, so B wins the tie by being enabled last.
        var a = MakeVcam("A", Vector3.Zero, 10, 60f);
        var b = MakeVcam("B", Vector3.One, 10, 60f);
        w.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        a.priority = 15;
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // This makes a tie at 15, and B takes it because its priority was raised after A's.
        b.priority = 15;
        w.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Prioritize settles the tie at 15 for A without a new priority number.
        a.Prioritize();
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // Enabling again counts as the latest arrival, so B wins the tie once more.
        b.enabled = false;
        b.enabled = true;
        w.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        b.sceneObject.SetActive(false);
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // B still has priority 15 but its object is inactive, so A stays live even at 1.
        a.priority = 1;
        w.Step();
        Assert.Same(a, brain.ActiveVirtualCamera); // the only live one
    }

    /// <summary>
    /// Moves one unit per frame in the late phase. A brain that read the target before this ran
    /// would be one unit behind.
    /// </summary>
    private sealed class MoveInLateUpdate : Behaviour
    {
        protected override void LateUpdate() => transform.position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void A_camera_follows_and_looks_at_the_final_poses_of_the_frame()
    {
        using var w = new SystemsWorld();
        var (brain, _) = MakeBrain(CameraBlendStyle.Cut, 0f);
        var target = SystemsWorld.Make("target", Vector3.Zero);
        target.AddComponent<MoveInLateUpdate>();
        var vcam = MakeVcam("V", Vector3.Zero, 10, 60f);
        vcam.follow = target.transform;
        vcam.followOffset = new Vector3(0, 0, -5);
        vcam.lookAt = target.transform;

        // Three frames put the target at x = 3. The camera adds the offset of -5 on z and so looks
        // straight along +Z.
        w.Step(3);

        Assert.Equal(new Vector3(3, 0, -5), brain.transform.position);
        Assert.Equal(0f, MathUtil.Angle(brain.transform.forward, Vector3.UnitZ), 2);
    }

    [Fact]
    public void Noise_adds_to_the_pose_by_its_gains_and_stops_at_zero_amplitude()
    {
        using var w = new SystemsWorld();
        var (brain, camera) = MakeBrain(CameraBlendStyle.Cut, 0f);
        var vcam = MakeVcam("V", new Vector3(1, 2, 3), 10, 50f);
        var noise = vcam.sceneObject.AddComponent<MultiChannelNoise>();
        // With the gain of 2 used below, position may swing by 0.5 × 2 = 1 on x and y, and roll by
        // 4 × 2 = 8 degrees. No z axis is set for position, so that offset must stay exactly 0.
        noise.noiseProfile = new NoiseProfile
        {
            position = [new NoiseChannel { x = new NoiseAxis { amplitude = 0.5f, frequency = 2f }, y = new NoiseAxis { amplitude = 0.5f, frequency = 3f } }],
            orientation = [new NoiseChannel { z = new NoiseAxis { amplitude = 4f, frequency = 1f, constant = true } }],
        };
        noise.amplitudeGain = 0f;
        w.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), brain.transform.position);

        noise.amplitudeGain = 2f;
        var maxOffset = 0f;
        var maxAngle = 0f;
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            var offset = brain.transform.position - new Vector3(1, 2, 3);
            Assert.True(MathF.Abs(offset.X) <= 1.0001f && MathF.Abs(offset.Y) <= 1.0001f && offset.Z == 0f, $"offset {offset}");
            maxOffset = MathF.Max(maxOffset, offset.Length());
            maxAngle = MathF.Max(maxAngle, MathUtil.Angle(Quaternion.Identity, brain.transform.rotation));
        }

        // The lower bounds catch noise that stays within its limits merely because it hardly
        // moves.
        Assert.True(maxOffset > 0.1f, $"noise moved the camera only {maxOffset}");
        Assert.InRange(maxAngle, 6f, 8.01f);
        Assert.Equal(50f, camera.fieldOfView);

        // Returning to the exact pose shows that noise is laid over the base pose each frame and
        // doesn't build up in it.
        noise.amplitudeGain = 0f;
        w.Step();
        Assert.Equal(new Vector3(1, 2, 3), brain.transform.position);
        Assert.Equal(Quaternion.Identity, brain.transform.rotation);
    }

    [Fact]
    public void A_new_blend_during_a_blend_starts_from_the_pose_shown_at_that_moment()
    {
        using var w = new SystemsWorld();
        var (brain, camera) = MakeBrain(CameraBlendStyle.Linear, 1f);
        MakeVcam("A", Vector3.Zero, 10, 40f);
        w.Step(1, 0.25f);
        MakeVcam("B", new Vector3(10, 0, 0), 20, 60f);
        w.Step(3, 0.25f); // halfway: x 5, fov 50

        // The switch to C comes while x is 5, and the step that makes it must still show 5,
        // without a jump.
        MakeVcam("C", new Vector3(-10, 0, 0), 30, 80f);
        w.Step(1, 0.25f);
        Assert.Equal(5f, brain.transform.position.X, 3);
        w.Step(2, 0.25f);

        // Half of the new blend from x = 5 to -10 is -2.5, and from 50 to 80 degrees is 65.
        // Starting from B's own pose would give 0 and 70 instead.
        Assert.Equal(-2.5f, brain.transform.position.X, 3);
        Assert.Equal(65f, camera.fieldOfView, 3);
        Assert.Equal(0.5f, brain.BlendElapsed / brain.BlendDuration, 3);
    }
}
