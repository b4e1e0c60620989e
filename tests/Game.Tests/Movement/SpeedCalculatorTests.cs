/*
 * Checks the scalar and vector meters, and a component driven by one, against values worked out by
 * hand for 60 steps per second. The meters are plain objects that advance only when Update is
 * called, so a small probe behaviour calls it once per frame while the runtime steps. Tests set
 * the type, rate and target first, step a counted number of frames, then read CurrentValue or the
 * object's position.
 */
using System.Numerics;
using Core.Utility;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Movement;

public sealed class SpeedCalculatorTests
{
    /// <summary>
    /// Adds a new probe per call and switches it off afterwards. A second Run on the same meter
    /// therefore continues from its current value, without an earlier probe updating it twice per
    /// frame.
    /// </summary>
    private static float Run(QX_SpeedCalculator meter, FoundationRuntime rt, int frames)
    {
        var probe = new SceneObject("probe").AddComponent<MeterProbe>();
        probe.Meter = meter;
        rt.Step(frames);
        probe.sceneObject.SetActive(false);
        return meter.CurrentValue;
    }

    private sealed class MeterProbe : Behaviour
    {
        public QX_SpeedCalculator? Meter;
        /// <summary>
        /// Starting at negative infinity lets the first reading replace it, whatever its sign.
        /// </summary>
        public float Max = float.NegativeInfinity;

        protected override void Update()
        {
            Meter!.Update();
            Max = MathF.Max(Max, Meter.CurrentValue);
        }
    }

    /// <summary>
    /// At 5 per second, 6 frames (0.1 s) give 0.5 and 12 frames give 1. Sixty frames would give 5
    /// if nothing stopped the meter at its target.
    /// </summary>
    [Theory]
    [InlineData(SpeedCalculatorType.Linear, 6, 0.5f)]
    [InlineData(SpeedCalculatorType.Linear, 12, 1f)]
    [InlineData(SpeedCalculatorType.Linear, 60, 1f)]
    [InlineData(SpeedCalculatorType.Direct, 1, 1f)]
    public void Linear_moves_at_its_rate_and_stops_on_the_goal_and_direct_jumps(SpeedCalculatorType type, int frames, float expected)
    {
        using var rt = new FoundationRuntime();
        var meter = new QX_SpeedCalculator { speedCalculatorType = type, acceleration = 5f, targetValue = 1f };
        Assert.Equal(expected, Run(meter, rt, frames), 4);
    }

    [Fact]
    public void Smooth_damping_approaches_without_overshoot_and_keeps_its_velocity()
    {
        using var rt = new FoundationRuntime();
        var meter = new QX_SpeedCalculator { smoothTime = 0.2f, targetValue = 1f };
        var probe = new SceneObject("probe").AddComponent<MeterProbe>();
        probe.Meter = meter;
        rt.Step(10);
        var early = meter.CurrentValue;
        // Together with the first 10 steps this makes 2 s, ten smoothing times, so the value
        // should have all but arrived. The probe's maximum covers the frames in between, where an
        // overshoot could otherwise go unseen.
        rt.Step(110);
        Assert.InRange(early, 0.1f, 0.95f);
        Assert.InRange(meter.CurrentValue, 0.99f, 1f);
        Assert.True(probe.Max <= 1f);
    }

    [Fact]
    public void A_meter_left_at_its_defaults_smooth_damps_over_half_a_second()
    {
        using var rt = new FoundationRuntime();
        var meter = new QX_SpeedCalculator { targetValue = 1f };
        // Critically damped with a smoothing time of 0.5 s: 1 - 3e^-2 of the way after half a second.
        Assert.Equal(1f - (3f * MathF.Exp(-2f)), Run(meter, rt, 30), 1);
    }

    [Fact]
    public void A_linear_meter_left_at_its_default_rate_reaches_1_in_a_fifth_of_a_second()
    {
        using var rt = new FoundationRuntime();
        var meter = new QX_SpeedCalculator { speedCalculatorType = SpeedCalculatorType.Linear, targetValue = 1f };
        // Ten of the twelve frames needed give 0.833, which corresponds to a default rate of 5 per
        // second. The second Run adds the last two frames to the same meter.
        Assert.Equal(10f / 12f, Run(meter, rt, 10), 3);
        Assert.Equal(1f, Run(meter, rt, 2), 4);
    }

    [Fact]
    public void The_vector_meter_moves_along_the_straight_line_at_its_speed()
    {
        using var rt = new FoundationRuntime();
        var meter = new QX_SpeedCalculatorVector3 { speedCalculatorType = SpeedCalculatorType.Linear, speed = 5f, targetValue = new Vector3(3, 4, 0) };
        var driver = new SceneObject("d").AddComponent<VectorProbe>();
        driver.Meter = meter;
        rt.Step(30);
        // 30 frames at speed 5 cover 2.5 of the 5 units to (3, 4, 0), and an X share of 3/5 shows
        // the path is straight. The next 60 frames could cover twice what is left, so the meter
        // has to stop exactly on the target.
        Assert.Equal(2.5f, meter.CurrentValue.Length(), 3);
        Assert.Equal(0.6f, meter.CurrentValue.X / meter.CurrentValue.Length(), 3);
        rt.Step(60);
        Assert.Equal(new Vector3(3, 4, 0), meter.CurrentValue);
    }

    private sealed class VectorProbe : Behaviour
    {
        public QX_SpeedCalculatorVector3? Meter;

        protected override void Update() => Meter!.Update();
    }

    [Fact]
    public void The_speed_test_drives_its_object_forward_at_the_meter_speed()
    {
        using var rt = new FoundationRuntime();
        var test = new SceneObject("t").AddComponent<QX_Test_SpeedTest>();
        test.SpeedCalculator = new QX_SpeedCalculator { speedCalculatorType = SpeedCalculatorType.Direct, targetValue = 2f };
        rt.Step(60);
        // Direct has no run-up, so 60 steps at 2 units per second cover the full 2 units.
        Assert.Equal(2f, Vector3.Distance(Vector3.Zero, test.transform.position), 2);
    }
}
