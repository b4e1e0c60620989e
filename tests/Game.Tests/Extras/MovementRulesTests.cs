/*
 * Pins down the numeric rules of the movement, activation and physics behaviours by stepping a
 * small world and comparing positions, velocities and active states. Most tests place objects with
 * At, set up one component, step a FoundationRuntime and check the state at chosen times; the PID
 * tests need no world and call Update directly. The activator tests depend on when the periodic
 * checks fall, so their step counts stop just before or just after a check. The tween tests use
 * steps of a quarter second, so that the expected positions are exact fractions. Components that
 * read their settings on activation are configured on an inactive object, which is then switched
 * on.
 */
using System.Numerics;
using Core;
using Core.Extras;
using Core.Extras.Physics;
using Core.Extras.Rotator;
using Core.Optimization;
using Core.Utility;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;
using static PoseParty.Game.Tests.Foundation.FoundationRuntime;

namespace PoseParty.Game.Tests.Extras;

/// <summary>The rules of the movement, activation and physics behaviours that decide where things end up.</summary>
public sealed class MovementRulesTests
{
    /// <summary>
    /// The last row combines the terms for error 1 over 0.1 s: 2 * 1 + 1 * 0.1 + 0.5 * 10 = 7.1. Z
    /// carries the opposite error and must give the opposite result, and Y has no error and must
    /// stay exactly zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 1f, 2f)]
    [InlineData(0f, 1f, 0f, 1f, 0.1f)]
    [InlineData(0f, 0f, 1f, 1f, 10f)]
    [InlineData(2f, 1f, 0.5f, 1f, 7.1f)]
    public void The_pid_adds_its_three_terms(float p, float i, float d, float error, float expected)
    {
        var pid = new QX_Physics_Vector3Pid(p, i, d);
        var result = pid.Update(new Vector3(error, 0f, -error), 0.1f);
        // Integral e*0.1, proportional e, and a derivative that jumps from the zero last error: e/0.1.
        Assert.Equal(expected, result.X, 4);
        Assert.Equal(-expected, result.Z, 4);
        Assert.Equal(0f, result.Y);
    }

    /// <summary>
    /// The sum is 1 * 0.5 + 1 * 0.25 + 0 * 0.5 = 0.75, and the gain of 2 makes it 1.5. The last
    /// error is zero, so the result comes entirely from what was stored by the earlier calls.
    /// </summary>
    [Fact]
    public void The_integral_term_sums_every_error_over_its_time()
    {
        var pid = new QX_Physics_Vector3Pid(0f, 2f, 0f);
        pid.Update(Vector3.One, 0.5f);
        pid.Update(Vector3.One, 0.25f);
        Assert.Equal(new Vector3(1.5f), pid.Update(Vector3.Zero, 0.5f));
    }

    /// <summary>
    /// The derivative is the change in error over time, so an unchanged error gives zero whatever
    /// the gain. A frame of zero length has no such rate, and the call throws instead of returning
    /// infinite values.
    /// </summary>
    [Fact]
    public void The_same_error_twice_gives_no_derivative_and_a_zero_time_frame_is_refused()
    {
        var pid = new QX_Physics_Vector3Pid(0f, 0f, 3f);
        pid.Update(Vector3.One, 0.5f);
        Assert.Equal(Vector3.Zero, pid.Update(Vector3.One, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => pid.Update(Vector3.One, 0f));
    }

    /// <summary>
    /// The prop stays on below 5 units; exactly 5 already counts as far. The side factor puts it
    /// ahead (+z) or behind (-z) of the walker. With deactivatePermanent set, a far prop ahead is
    /// switched off, while one behind is destroyed together with its activator.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 1f, true, true)]
    [InlineData(5f, 1f, false, true)]
    [InlineData(8f, 1f, false, true)]
    [InlineData(8f, -1f, false, false)]
    public void The_activator_switches_by_distance_and_destroys_what_is_behind(float distance, float side, bool active, bool exists)
    {
        using var world = new FoundationRuntime();
        var target = At("Walker", Vector3.Zero);
        var prop = At("Prop", new Vector3(0f, 0f, distance * side));
        var watched = prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        watched.targetObject = target.transform;
        watched.deactivatePermanent = true;
        // The activator is a separate object named after the prop. It has to be separate, since a
        // prop that is switched off could not run the checks that bring it back.
        world.Step();
        Assert.NotNull(SceneObject.Find("Prop_ObjectActivator"));

        // At 61 steps, about 1.02 s, nothing has been checked yet; 8 more steps reach 1.15 s, just
        // past the first check.
        world.Step(60);
        Assert.True(prop.activeSelf, "no check before one second and a tenth");
        world.Step(8);
        Assert.Equal(exists, prop.Exists());
        // A destroyed prop is not asked for its active state, because the left side of the test is
        // already false.
        Assert.Equal(active, exists && prop.activeSelf);
        Assert.Equal(exists, SceneObject.Find("Prop_ObjectActivator") is not null);
    }

    /// <summary>
    /// The prop lies at right angles to the walker's forward direction, so the dot product is 0.
    /// That does not count as behind, and the prop survives even with deactivatePermanent set.
    /// </summary>
    [Fact]
    public void A_far_object_square_to_the_side_of_the_target_is_not_behind_it_and_is_only_switched_off()
    {
        using var world = new FoundationRuntime();
        var target = At("Walker", Vector3.Zero);
        var prop = At("Prop", new Vector3(8f, 0f, 0f));
        var watched = prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        watched.targetObject = target.transform;
        watched.deactivatePermanent = true;
        world.Step(70);
        Assert.True(prop.Exists());
        Assert.False(prop.activeSelf);
    }

    /// <summary>
    /// A check falls at about 1.1 s and the next at about 1.6 s. The walker comes within 2 units at
    /// 1.17 s, so the prop is still off at 1.5 s and back on at 1.75 s.
    /// </summary>
    [Fact]
    public void The_activator_checks_at_the_interval_only_and_brings_a_prop_ahead_back()
    {
        using var world = new FoundationRuntime();
        var target = At("Walker", Vector3.Zero);
        var prop = At("Prop", new Vector3(0f, 0f, 10f));
        var watched = prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        watched.targetObject = target.transform;
        watched.checkInterval = 0.5f;
        world.Step(70);
        Assert.False(prop.activeSelf);

        target.transform.position = new Vector3(0f, 0f, 8f);
        world.Step(20);
        Assert.False(prop.activeSelf, "the next check is half a second after the last");
        world.Step(15);
        Assert.True(prop.activeSelf);
        Assert.True(watched.IsActive);
    }

    /// <summary>
    /// The wait begun at about 1.1 s runs its full second, to about 2.1 s. The prop is therefore
    /// off at 1.92 s and on at 2.17 s. The check after that comes at about 2.35 s, inside the final
    /// 16 steps; with the old interval it would fall beyond them.
    /// </summary>
    [Fact]
    public void A_new_check_interval_takes_effect_after_the_wait_in_progress()
    {
        using var world = new FoundationRuntime();
        var target = At("Walker", Vector3.Zero);
        var prop = At("Prop", new Vector3(0f, 0f, 10f));
        var watched = prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        watched.targetObject = target.transform;
        world.Step(70);
        Assert.False(prop.activeSelf);

        // At about 1.17 s, halfway through a one-second wait.
        watched.checkInterval = 0.25f;
        target.transform.position = new Vector3(0f, 0f, 8f);
        world.Step(45);
        Assert.False(prop.activeSelf, "the wait in progress is not cut short");
        world.Step(15);
        Assert.True(prop.activeSelf);

        // From now on a check comes every quarter second.
        target.transform.position = Vector3.Zero;
        world.Step(16);
        Assert.False(prop.activeSelf);
    }

    /// <summary>
    /// Walker and prop both go with the level. An activator living in another scene would outlast
    /// them and log the warning at its next check, so 90 steps are run to pass that moment before
    /// the log is searched.
    /// </summary>
    [Fact]
    public void The_activator_lives_in_the_watched_objects_scene_and_goes_when_that_level_is_unloaded()
    {
        using var world = new FoundationRuntime(s => s.Add("Level", scene =>
        {
            var target = FoundationRuntime.Place(scene, "Walker");
            var prop = FoundationRuntime.Place(scene, "Prop");
            prop.transform.position = new Vector3(0f, 0f, 10f);
            prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>().targetObject = target.transform;
        }));
        world.Load("Level");
        world.Step();
        var activator = SceneObject.Find("Prop_ObjectActivator")!;
        Assert.Same(Scenes.GetByName("Level"), activator.scene);

        world.Unload("Level");
        world.Step(90);
        Assert.False(activator.Exists());
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("target object is destroyed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second object is destroyed after 62 steps, shortly before the first check at about 1.1
    /// s. The check inside the next 10 steps then finds it missing and logs the warning. The first
    /// object stays on at 50 units because it has no activator to judge it.
    /// </summary>
    [Fact]
    public void Without_the_switch_no_activator_is_made_and_a_destroyed_watch_stops_with_a_warning()
    {
        using var world = new FoundationRuntime();
        var target = At("Walker", Vector3.Zero);
        var off = At("Off", new Vector3(0f, 0f, 50f)).AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        off.disable = false;
        off.targetObject = target.transform;
        var gone = At("Gone", new Vector3(0f, 0f, 50f)).AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
        gone.targetObject = target.transform;
        world.Step(62);
        EngineObject.Destroy(gone.sceneObject);
        world.Step(10);

        Assert.Null(SceneObject.Find("Off_ObjectActivator"));
        Assert.True(off.sceneObject.activeSelf);
        Assert.Contains(world.Log.Entries, e => e.Message == "Gone_ObjectActivator target object is destroyed");
    }

    /// <summary>
    /// The factors 0.6 and 0.8 form a 3-4-5 triangle, so the flat distance equals the given number.
    /// At 40 the target is drawn in to 30, and at 20 it is left alone; in both cases its height of
    /// 5 is flattened to 0. The ratio X / Z = 0.75 shows that the direction is kept.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f)]
    [InlineData(20f, 20f)]
    public void The_leash_pulls_a_far_target_back_along_the_same_line(float distance, float expected)
    {
        using var world = new FoundationRuntime();
        var target = At("Goal", new Vector3(distance * 0.6f, 5f, distance * 0.8f));
        var pursuer = At("Pet", Vector3.Zero).AddComponent<QX_Movement_BH_Pursuer>();
        pursuer.target = target.transform;
        pursuer.smoothTime = 10f;
        world.Step();
        world.Runtime.Step(Time.fixedDeltaTime);

        // Measured from where the pursuer stood when the step began: the origin.
        var p = target.transform.position;
        Assert.Equal(0f, p.Y);
        Assert.Equal(expected, p.Length(), 3);
        Assert.Equal(0.75f, p.X / p.Z, 3);
    }

    /// <summary>
    /// Gravity is switched off, so a vertical velocity could come just from the pursuer. The speed
    /// limit is checked with a small allowance for rounding.
    /// </summary>
    [Fact]
    public void A_physics_pursuer_never_moves_vertically_and_stops_inside_its_stop_distance()
    {
        using var world = new FoundationRuntime();
        var target = At("Goal", new Vector3(0f, 0f, 5f));
        var pet = At("Pet", Vector3.Zero);
        var body = pet.AddComponent<Rigidbody>();
        body.useGravity = false;
        var pursuer = pet.AddComponent<QX_Movement_BH_PursuerWithPhysics>();
        pursuer.target = target.transform;
        pursuer.smoothTime = 20f;
        pursuer.stopDistance = 0.5f;
        world.Step(10);
        Assert.True(body.velocity.Z > 0f);
        Assert.Equal(0f, body.velocity.Y);
        Assert.True(body.velocity.Length() <= pursuer.maxVelocityMagnitude + 1e-4f);

        // Five seconds are enough to arrive. The body may come to rest slightly outside 0.5, hence
        // the limit of 0.6, but its velocity must be exactly zero and not just small.
        world.Step(300);
        Assert.True(Vector3.Distance(pet.transform.position, target.transform.position) < 0.6f);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// The offset is target minus follower: (1, 0, 0) - (1, 2, -4) = (0, -2, 4). When the target
    /// moves to z = 3, the first step still uses the old position, and the second puts the follower
    /// at (1, 0, 3) - (0, -2, 4) = (1, 2, -1).
    /// </summary>
    [Fact]
    public void A_follower_keeps_the_offset_it_had_at_assignment_one_frame_late()
    {
        using var world = new FoundationRuntime();
        var target = At("Model", new Vector3(1f, 0f, 0f));
        var follower = At("Camera", new Vector3(1f, 2f, -4f)).AddComponent<QX_Movement_Follow_Follower>();
        follower.target = target.transform;
        follower.speedCalculator.speedCalculatorType = SpeedCalculatorType.Direct;
        follower.rotationType = RotationType.Dont;
        follower.transform.rotation = MathUtil.FromEuler(10f, 0f, 0f);
        world.Step();
        Assert.Equal(new Vector3(0f, -2f, 4f), follower.Offset);

        target.transform.position = new Vector3(1f, 0f, 3f);
        world.Step();
        Assert.Equal(new Vector3(1f, 2f, -4f), follower.transform.position);
        world.Step();
        Assert.Equal(new Vector3(1f, 2f, -1f), follower.transform.position);
        // A Dont follower keeps its own rotation.
        Assert.True(MathUtil.Angle(MathUtil.FromEuler(10f, 0f, 0f), follower.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// The follower gets its target from the getter as soon as it is activated, before any step.
    /// Once that target is destroyed it asks again and finds the second object by the same tag.
    /// </summary>
    [Fact]
    public void A_mimic_follower_copies_rotation_and_a_getter_follower_replaces_a_destroyed_target()
    {
        using var world = new FoundationRuntime();
        var first = At("First", new Vector3(0f, 0f, 2f));
        first.tag = "Player";
        var getterObj = At("Getter", Vector3.Zero);
        var getter = getterObj.AddComponent<QX_TargetSystem_TargetGetterByTag>();
        getter.targetTag = "Player";
        var followerObj = new SceneObject("Follower");
        // Stays inactive until the getter is assigned, because the target is fetched on
        // activation.
        followerObj.SetActive(false);
        var follower = followerObj.AddComponent<QX_Movement_Follow_FollowerWithTarget>();
        follower.targetGetter = getter;
        follower.speedCalculator.speedCalculatorType = SpeedCalculatorType.Direct;
        followerObj.SetActive(true);
        Assert.Same(first.transform, follower.Target);
        first.transform.rotation = MathUtil.FromEuler(0f, 45f, 0f);
        world.Step(2);
        Assert.True(MathUtil.Angle(first.transform.rotation, follower.transform.rotation) < 0.01f);

        EngineObject.Destroy(first);
        var second = At("Second", new Vector3(5f, 0f, 0f));
        second.tag = "Player";
        world.Step(2);
        Assert.Same(second.transform, follower.Target);
        // The offset is taken anew from where the follower stands, so a change of target does not
        // make it jump to keep the old offset.
        Assert.Equal(new Vector3(5f, 0f, 0f) - follower.transform.position, follower.Offset);
    }

    /// <summary>
    /// The goal is at (0, 0, 2) under a parent at x = 10, so its world position is (10, 0, 2).
    /// Three quarters of the way is (7.5, 0, 1.5); using the local position by mistake would leave
    /// X at 0.
    /// </summary>
    [Fact]
    public void A_tween_towards_a_parented_goal_ends_near_its_world_position()
    {
        using var world = new FoundationRuntime();
        var parent = At("Stage", new Vector3(10f, 0f, 0f));
        var goal = new SceneObject("Mark", parent.transform);
        goal.transform.localPosition = new Vector3(0f, 0f, 2f);
        var tweener = At("Model", Vector3.Zero).AddComponent<QX_Movement_TransformTweener>();
        tweener.MakeTween(goal.transform, 1f);
        for (var i = 0; i < 4; i++)
        {
            world.Runtime.Step(0.25f);
        }

        // Ratios 0, .25, .5, .75: no final step.
        Assert.Equal(new Vector3(7.5f, 0f, 1.5f), tweener.transform.position);
        Assert.False(tweener.IsTweening);
    }

    /// <summary>
    /// With quarter-second steps a one-second tween stands at n / 4 after n steps, and the fourth
    /// step ends it without moving it further. Two steps therefore bring the first tween to x = 4,
    /// where the second one starts.
    /// </summary>
    [Fact]
    public void A_second_tween_halfway_replaces_the_first_and_starts_from_where_it_left_the_object()
    {
        using var world = new FoundationRuntime();
        var tweener = At("Model", Vector3.Zero).AddComponent<QX_Movement_TransformTweener>();
        tweener.MakeTween(new Vector3(8f, 0f, 0f), Quaternion.Identity, 1f, Space.World);
        for (var i = 0; i < 2; i++)
        {
            world.Runtime.Step(0.25f);
        }

        Assert.Equal(new Vector3(4f, 0f, 0f), tweener.transform.position);
        tweener.MakeTween(new Vector3(4f, 8f, 0f), Quaternion.Identity, 1f, Space.World);
        for (var i = 0; i < 3; i++)
        {
            world.Runtime.Step(0.25f);
        }

        // The first tween's second would have run out by now; the replaced one does not end the second.
        Assert.True(tweener.IsTweening);
        world.Runtime.Step(0.25f);
        // Only the second ran: from (4, 0) towards (4, 8), stopping at three quarters.
        Assert.Equal(new Vector3(4f, 6f, 0f), tweener.transform.position);
        Assert.False(tweener.IsTweening);
    }

    /// <summary>
    /// The local height reaches 4 * 0.75 = 3 while the cart moves from x = 10 to 13, giving (13, 3,
    /// 0) in the world. The fourth step only ends the tween, and the cart stands still during it.
    /// </summary>
    [Fact]
    public void A_self_space_tween_moves_the_local_pose_so_a_moving_parent_carries_it()
    {
        using var world = new FoundationRuntime();
        var cart = At("Cart", new Vector3(10f, 0f, 0f));
        var rider = new SceneObject("Rider", cart.transform);
        var tweener = rider.AddComponent<QX_Movement_TransformTweener>();
        tweener.MakeTween(new Vector3(0f, 4f, 0f), Quaternion.Identity, 1f, Space.Self);
        for (var i = 0; i < 3; i++)
        {
            world.Runtime.Step(0.25f);
            cart.transform.position += new Vector3(1f, 0f, 0f);
        }

        world.Runtime.Step(0.25f);
        Assert.Equal(new Vector3(0f, 3f, 0f), rider.transform.localPosition);
        Assert.Equal(new Vector3(13f, 3f, 0f), rider.transform.position);
    }

    /// <summary>
    /// The tween is over before any step is run, and the object is not placed at the goal either: a
    /// time of zero means no movement, not an instant jump.
    /// </summary>
    [Fact]
    public void A_zero_time_tween_ends_at_once_without_moving()
    {
        using var world = new FoundationRuntime();
        var tweener = At("Model", Vector3.One).AddComponent<QX_Movement_TransformTweener>();
        tweener.MakeTween(new Vector3(5f, 5f, 5f), Quaternion.Identity, 0f, Space.World);
        Assert.False(tweener.IsTweening);
        Assert.Equal(Vector3.One, tweener.transform.position);
    }

    /// <summary>
    /// The trigger box reaches 1 unit from its centre, so the flower at 0.5 is inside from the
    /// start and is collected within three steps.
    /// </summary>
    [Fact]
    public void A_collectable_follows_only_the_first_collector_and_dies_on_arrival()
    {
        using var world = new FoundationRuntime();
        var collector = At("Basket", Vector3.Zero);
        var box = collector.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        var basket = collector.AddComponent<QX_BH_Collecting_Collector>();
        basket.targetTags = ["Flower"];
        var flower = At("Flower", new Vector3(0f, 0f, 0.5f));
        flower.tag = "Flower";
        flower.AddComponent<SphereCollider>().radius = 0.1f;
        // Gravity is off so that the flower moves by the collectable alone and does not fall.
        flower.AddComponent<Rigidbody>().useGravity = false;
        var collectable = flower.AddComponent<QX_BH_Collecting_Collectable>();
        var other = At("Other", new Vector3(0f, 3f, 0f)).transform;
        world.Step(3);
        Assert.False(collectable.CanBeCollected);
        // The collector hands on its speed, one unit a second unless the scene says otherwise.
        Assert.Equal(1f, collectable.Speed);
        // A later Collect call is ignored, both its target and its speed of 100. At one unit a
        // second the flower covers the half unit to the basket within the 30 steps below.
        collectable.Collect(other, 100f);
        Assert.Same(basket.transform, collectable.target);
        world.Step(30);
        Assert.False(flower.Exists());
    }

    /// <summary>
    /// The row is switched off one second into a delay of two. The fan must still come on by 2.25
    /// s, so the pending switch-on does not depend on the row staying active.
    /// </summary>
    [Fact]
    public void An_enabler_switches_off_at_once_and_its_scheduled_switch_on_still_comes()
    {
        using var world = new FoundationRuntime();
        var fan = new SceneObject("Fan");
        fan.SetActive(false);
        var enablerObj = new SceneObject("Row");
        enablerObj.SetActive(false);
        var enabler = enablerObj.AddComponent<QX_Extras_ObjectEnabler>();
        enabler.delayedObject = fan;
        enabler.delay = 2f;
        enablerObj.SetActive(true);
        for (var i = 0; i < 4; i++)
        {
            world.Runtime.Step(0.25f);
        }

        enablerObj.SetActive(false);
        Assert.False(fan.activeSelf);
        for (var i = 0; i < 5; i++)
        {
            world.Runtime.Step(0.25f);
        }

        Assert.True(fan.activeSelf);
    }

    /// <summary>
    /// Which node stays on is left to chance, so the test counts the active ones instead of naming
    /// one.
    /// </summary>
    [Fact]
    public void Enable_random_leaves_exactly_one_node_on_and_a_local_rotator_turns_at_its_speed()
    {
        using var world = new FoundationRuntime();
        var holder = new SceneObject("Crowd");
        holder.SetActive(false);
        var random = holder.AddComponent<QX_Extras_EnableRandom>();
        random.executeTime = BaseProject.Core.Core.Enums.ExecuteTimeType.Enable;
        random.nodes = [new SceneObject("A"), new SceneObject("B"), new SceneObject("C")];
        holder.SetActive(true);
        Assert.Single(random.nodes, n => n.activeSelf);

        var light = new SceneObject("Light").AddComponent<QX_Movement_BH_RotatorObject>();
        light.speed = 90f;
        // Four steps of 0.25 s make one second, so 90 degrees a second gives a quarter turn about
        // the Y axis.
        for (var i = 0; i < 4; i++)
        {
            world.Runtime.Step(0.25f);
        }

        Assert.True(MathUtil.Angle(MathUtil.FromEuler(0f, 90f, 0f), light.transform.rotation) < 0.01f);
    }
}
