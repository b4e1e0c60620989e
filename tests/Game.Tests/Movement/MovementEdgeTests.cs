/*
 * Pins the limits of the movement components: values exactly on a threshold and just past it,
 * turning in world or local space, shares of a turn, and the first frames after start-up. A test
 * opens a runtime, places objects with At, sets public fields, then steps or calls the component
 * and measures positions and angles. The threshold tests for the pursuer go through Pursuer and
 * PhysicsStep and put the pet back at the origin before measuring; the follower tests share
 * Follower.
 */
using System.Numerics;
using Core;
using Core.Extras;
using Core.Extras.Rotator;
using Core.Utility;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;
using static PoseParty.Game.Tests.Foundation.FoundationRuntime;

namespace PoseParty.Game.Tests.Movement;

/// <summary>The exact edges of the pursuer, the rotator, the body controller and the follower.</summary>
public sealed class MovementEdgeTests
{
    /// <summary>
    /// Places the pet at the origin and runs one frame, so that start-up is over before a test sets
    /// its threshold. That frame may already shift the pet, so callers reset the position, and the
    /// projection-angle test the rotation as well.
    /// </summary>
    private static QX_Movement_BH_Pursuer Pursuer(FoundationRuntime world, Vector3 goal, out Transform target)
    {
        target = At("Goal", goal).transform;
        var pursuer = At("Pet", Vector3.Zero).AddComponent<QX_Movement_BH_Pursuer>();
        pursuer.target = target;
        // A long smoothing time keeps movement per step small, so a single step changes the
        // distance to the goal very little.
        pursuer.smoothTime = 10f;
        world.Step();
        return pursuer;
    }

    /// <summary>
    /// Advances by the length of one fixed step instead of a display frame, so the expected shares
    /// can be worked out from fixedDeltaTime.
    /// </summary>
    private static void PhysicsStep(FoundationRuntime world) => world.Runtime.Step(Time.fixedDeltaTime);

    /// <summary>
    /// The goal is exactly 1 unit away. A stop distance of 1 is therefore not yet reached and the
    /// pet moves; at 1.001 it is strictly inside, and both its position and its velocity must stay
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.001f, false)]
    public void A_pursuer_stops_only_strictly_inside_its_stop_distance(float stopDistance, bool moves)
    {
        using var world = new FoundationRuntime();
        var pursuer = Pursuer(world, new Vector3(0f, 0f, 1f), out _);
        pursuer.stopDistance = stopDistance;
        pursuer.transform.position = Vector3.Zero;
        PhysicsStep(world);
        Assert.Equal(moves, pursuer.transform.position.Z > 0f);
        Assert.Equal(moves, pursuer.Velocity != Vector3.Zero);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_pursuer_faces_the_target_at_once_only_above_the_projection_angle(float margin, bool snaps)
    {
        using var world = new FoundationRuntime();
        var pursuer = Pursuer(world, new Vector3(3f, 0f, 4f), out var target);
        pursuer.transform.position = Vector3.Zero;
        pursuer.transform.rotation = Quaternion.Identity;
        var look = target.position - pursuer.transform.position;
        look.Y = 0f;
        var angle = MathUtil.Angle(pursuer.transform.forward, look);
        // The goal at (3, 0, 4) lies about 36.87 degrees off the forward axis. With margin 0 the
        // threshold is 0.01 below that angle, so the pet snaps round; with margin 0.01 the
        // threshold equals the angle, which is not above it, so the pet turns smoothly and about
        // 29.5 degrees remain.
        pursuer.projectionRotationAngle = angle - 0.01f + margin;
        PhysicsStep(world);
        var left = MathUtil.Angle(pursuer.transform.forward, look);
        if (snaps)
        {
            Assert.True(left < 0.01f, $"still {left} degrees off");
        }
        else
        {
            // A smooth turn takes the share fixed step × rotationLerpSpeed (0.2) of the angle.
            Assert.InRange(left, angle * 0.75f, angle * 0.85f);
        }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.001f, false)]
    public void A_pursuer_updates_its_look_unless_strictly_inside_the_stop_looking_distance(float stopLooking, bool turns)
    {
        using var world = new FoundationRuntime();
        var pursuer = Pursuer(world, new Vector3(1f, 0f, 0f), out _);
        pursuer.transform.position = Vector3.Zero;
        // No distance is strictly below 0, so the stop rule cannot interfere and the looking
        // distance alone decides the outcome.
        pursuer.stopDistance = 0f;
        pursuer.stopLookingDistance = stopLooking;
        PhysicsStep(world);
        // The goal is 90 degrees to the side. Turning there within one step takes the immediate
        // turn; a smooth one would leave about 72 degrees.
        Assert.Equal(turns, MathUtil.Angle(pursuer.transform.forward, Vector3.UnitX) < 0.01f);
    }

    [Fact]
    public void A_world_rotator_turns_about_the_world_axis_and_a_local_one_about_its_own()
    {
        using var world = new FoundationRuntime();
        // Tipping the objects by 90 degrees lays their own Y axis flat, so a turn about it and a
        // turn about the world's Y axis end in clearly different poses. Untilted, both would match
        // and the test would prove nothing.
        var tilt = MathUtil.FromEuler(90f, 0f, 0f);
        var worldSpin = At("World", Vector3.Zero).AddComponent<QX_Movement_BH_RotatorObject>();
        var localSpin = At("Local", Vector3.Zero).AddComponent<QX_Movement_BH_RotatorObject>();
        worldSpin.rotateType = RotateType.World;
        localSpin.rotateType = RotateType.Local;
        foreach (var spin in new[] { worldSpin, localSpin })
        {
            spin.speed = 90f;
            spin.transform.rotation = tilt;
        }

        // Four steps of 0.25 s at 90 degrees per second add up to a quarter turn.
        for (var i = 0; i < 4; i++)
        {
            world.Runtime.Step(0.25f);
        }

        // The expected poses come from Transform.Rotate, applied once for the full 90 degrees to
        // reference objects with the same tilt.
        var expectedWorld = At("RefWorld", Vector3.Zero).transform;
        expectedWorld.rotation = tilt;
        expectedWorld.Rotate(Vector3.UnitY, 90f, Space.World);
        var expectedLocal = At("RefLocal", Vector3.Zero).transform;
        expectedLocal.rotation = tilt;
        expectedLocal.Rotate(Vector3.UnitY, 90f, Space.Self);
        Assert.True(MathUtil.Angle(expectedWorld.rotation, expectedLocal.rotation) > 45f, "the two spaces must differ here");
        Assert.True(MathUtil.Angle(expectedWorld.rotation, worldSpin.transform.rotation) < 0.05f);
        Assert.True(MathUtil.Angle(expectedLocal.rotation, localSpin.transform.rotation) < 0.05f);
    }

    [Fact]
    public void A_rotator_around_a_centre_carries_its_object_round_that_point()
    {
        using var world = new FoundationRuntime();
        var centre = At("Pole", new Vector3(2f, 0f, 0f)).transform;
        var spin = At("Rider", Vector3.Zero).AddComponent<QX_Movement_BH_RotatorObject>();
        spin.rotateType = RotateType.RotateAround;
        spin.center = centre;
        spin.speed = 90f;
        for (var i = 0; i < 4; i++)
        {
            world.Runtime.Step(0.25f);
        }

        // The rider starts 2 units from the pole, so a quarter turn puts it level with the pole in
        // X and 2 units off in Z. The absolute value leaves the direction of travel open.
        var p = spin.transform.position;
        Assert.Equal(2f, Vector3.Distance(p, centre.position), 3);
        Assert.Equal(2f, MathF.Abs(p.Z), 3);
        Assert.Equal(2f, p.X, 3);
    }

    [Theory]
    [InlineData(Space.Self)]
    [InlineData(Space.World)]
    public void The_body_controller_sets_the_blend_in_the_space_it_is_told_under_a_turned_parent(Space space)
    {
        using var world = new FoundationRuntime();
        var parent = At("Stage", Vector3.Zero);
        // The turned parent makes local and world rotation differ by 90 degrees, so a goal applied
        // in the wrong space is far outside the tolerance.
        parent.transform.rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var body = new SceneObject("Body", parent.transform).AddComponent<QX_Movement_BodyController>();
        var goal = MathUtil.FromEuler(0f, 0f, 30f);

        // A share above 1 is taken as 1: the goal itself, not past it.
        body.RotateGradual(goal, 2f, space);

        var got = space == Space.Self ? body.transform.localRotation : body.transform.rotation;
        Assert.True(MathUtil.Angle(goal, got) < 0.05f, $"{MathUtil.Angle(goal, got)} degrees off");
    }

    [Fact]
    public void The_body_controller_turns_towards_a_point_a_share_at_a_time()
    {
        using var world = new FoundationRuntime();
        var body = At("Body", Vector3.Zero).AddComponent<QX_Movement_BodyController>();
        // The body faces +Z and the point lies along +X, 90 degrees away, so half a share gives
        // 45. An angle has no sign, hence the separate check that forward.X is positive.
        body.RotateToGradual(new Vector3(5f, 0f, 0f), 0.5f, Space.Self);
        Assert.Equal(45f, MathUtil.Angle(Vector3.UnitZ, body.transform.forward), 1);
        Assert.True(body.transform.forward.X > 0f);
        body.RotateToGradual(new Vector3(5f, 0f, 0f), 1f, Space.Self);
        Assert.True(MathUtil.Angle(Vector3.UnitX, body.transform.forward) < 0.05f);
    }

    /// <summary>
    /// Position follows through the Direct calculator, so rotation can be judged without a smoothed
    /// approach on top; the offset test switches to SmoothDamp afterwards.
    /// </summary>
    private static QX_Movement_Follow_Follower Follower(Vector3 own, Transform target, RotationType rotation, bool rotateDirectly)
    {
        var follower = At("Follower", own).AddComponent<QX_Movement_Follow_Follower>();
        follower.target = target;
        follower.speedCalculator.speedCalculatorType = SpeedCalculatorType.Direct;
        follower.rotationType = rotation;
        follower.rotateDirectly = rotateDirectly;
        return follower;
    }

    [Fact]
    public void A_look_at_follower_faces_its_target()
    {
        using var world = new FoundationRuntime();
        var target = At("Model", new Vector3(0f, 1f, 0f)).transform;
        var follower = Follower(new Vector3(3f, 1f, -4f), target, RotationType.LookAt, rotateDirectly: true);
        world.Step(2);
        // The direction is taken from where the follower stands after stepping, so the check holds
        // whatever place it has settled in.
        var towards = Vector3.Normalize(target.position - follower.transform.position);
        Assert.True(MathUtil.Angle(towards, follower.transform.forward) < 0.05f);
    }

    [Fact]
    public void A_follower_not_turning_directly_takes_the_fixed_step_share_of_its_rotation_speed_per_frame()
    {
        using var world = new FoundationRuntime();
        var target = At("Model", Vector3.Zero).transform;
        target.rotation = MathUtil.FromEuler(0f, 90f, 0f);
        var follower = Follower(new Vector3(0f, 0f, -4f), target, RotationType.Mimic, rotateDirectly: false);
        world.Step();
        // Share 0.02 s × 5 = 0.1 of the remaining 90 degrees in the first frame.
        Assert.Equal(9f, MathUtil.Angle(Quaternion.Identity, follower.transform.rotation), 1);
        world.Step();
        // The share applies to what is left: after 9 degrees, 81 remain, a tenth of that is 8.1,
        // and the total is 17.1 rather than 18.
        Assert.Equal(9f + (81f * 0.1f), MathUtil.Angle(Quaternion.Identity, follower.transform.rotation), 1);
    }

    [Fact]
    public void A_pursuer_that_starts_inside_its_stop_distance_stays_where_it_stands()
    {
        using var world = new FoundationRuntime();
        // The goal is only 0.05 units away and no stop distance is set, so the default has to be
        // larger than that. The exact comparison below also rules out a tiny drift over the five
        // frames.
        var target = At("Goal", new Vector3(5f, 0f, 5.05f)).transform;
        var pursuer = At("Pet", new Vector3(5f, 0f, 5f)).AddComponent<QX_Movement_BH_Pursuer>();
        pursuer.target = target;
        world.Step(5);
        Assert.Equal(new Vector3(5f, 0f, 5f), pursuer.transform.position);
    }

    [Fact]
    public void A_smoothed_follower_starts_at_its_offset_instead_of_sweeping_in_from_the_origin()
    {
        using var world = new FoundationRuntime();
        var target = At("Model", new Vector3(10f, 0f, 10f)).transform;
        // The follower stands at an offset of (0, 2, -4) from a target that does not move, so any
        // shift can only come from smoothing that began at another value, such as zero.
        var follower = Follower(new Vector3(10f, 2f, 6f), target, RotationType.Dont, rotateDirectly: true);
        follower.speedCalculator.speedCalculatorType = SpeedCalculatorType.SmoothDamp;
        world.Step(3);
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 6f), follower.transform.position) < 0.001f,
            $"the follower left its place for {follower.transform.position}");
    }
}
