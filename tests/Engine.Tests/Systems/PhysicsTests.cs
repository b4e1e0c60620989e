/*
 * Tests rays, sphere queries, trigger events and body motion through the static Physics class.
 * Each test first creates a SystemsWorld, then places objects in it. Queries are asked straight
 * after placing, with no step between, while triggers and forces need w.Step before their effects
 * can be read. TriggerLog records the events an object hears, and AddShape builds the shape pairs
 * for the overlap table. Expected numbers come from the default sizes: spheres and capsules of
 * radius 0.5, capsules 2 long and unit boxes.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Systems;

public class PhysicsTests
{
    /// <summary>
    /// A layer index, not a mask: the tests shift it, so 1 &lt;&lt; Hidden selects this layer and
    /// ~(1 &lt;&lt; Hidden) all the others.
    /// </summary>
    private const int Hidden = 8;

    [Fact]
    public void Ray_skips_layers_outside_the_mask_and_reports_the_nearest_hit()
    {
        using var w = new SystemsWorld();
        // The masked sphere is the closest, and far is made before near, so neither ignoring the
        // mask nor taking the first match in creation order would pass.
        var masked = SystemsWorld.Make("masked", new Vector3(0, 0, 2), Hidden);
        masked.AddComponent<SphereCollider>();
        var far = SystemsWorld.Make("far", new Vector3(0, 0, 8));
        far.AddComponent<SphereCollider>();
        var near = SystemsWorld.Make("near", new Vector3(0, 0, 5));
        near.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The near sphere's surface is at 5 - 0.5 = 4.5, and its normal points back along the ray.
        Assert.True(Physics.Raycast(ray, out var hit, 100f, ~(1 << Hidden)));
        Assert.Same(near.transform, hit.transform);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);

        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.AllLayers));
        Assert.Same(masked.transform, hit.transform);
        // A maximum of 4.4 ends just short of the surface at 4.5. The ray after it points away
        // from all three spheres.
        Assert.False(Physics.Raycast(ray, out _, 4.4f, ~(1 << Hidden)));
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _, 100f, Physics.AllLayers));

        // Hits come back sorted by distance, although the objects were created as masked, far,
        // near.
        var all = Physics.RaycastAll(ray, 100f, Physics.AllLayers);
        Assert.Equal(["masked", "near", "far"], all.Select(h => h.collider!.name));
        // With room for two of the three hits, the buffer keeps the nearest two and the call
        // returns the number written.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, buffer, 100f, Physics.AllLayers));
        Assert.Equal(["masked", "near"], buffer.Select(h => h.collider!.name));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(31, true)]
    public void The_default_ray_mask_leaves_out_only_the_ignore_raycast_layer(int layer, bool hit)
    {
        using var w = new SystemsWorld();
        SystemsWorld.Make("ball", new Vector3(0, 0, 5), layer).AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(hit, Physics.Raycast(ray, out _));
        // The sphere query sits at the ball's centre, so the layer alone decides its answer. Its
        // default mask leaves out layer 2 just as the ray's does.
        Assert.Equal(hit, Physics.CheckSphere(new Vector3(0, 0, 5), 0.1f));
    }

    /// <summary>
    /// The names are the case labels of the switch below. Centres lie at z = 5, so the distance is
    /// 5 minus the reach along z: a sphere of 0.5 × 2 = 1 gives 4, a box half of 3 / 2 = 1.5 gives
    /// 3.5, and a capsule half length of 1 gives 4.
    /// </summary>
    public static TheoryData<string, float> ScaledShapes => new()
    {
        { "sphere scaled 2", 4f },
        { "box stretched along x, turned 90 about y", 3.5f },
        { "capsule turned 90 about x", 4f },
    };

    [Theory]
    [MemberData(nameof(ScaledShapes))]
    public void Ray_hits_shapes_where_scale_and_rotation_put_their_surface(string shape, float expectedDistance)
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make(shape, new Vector3(0, 0, 5));
        switch (shape)
        {
            case "sphere scaled 2":
                obj.AddComponent<SphereCollider>();
                obj.transform.localScale = new Vector3(2f);
                break;
            case "box stretched along x, turned 90 about y":
                obj.AddComponent<BoxCollider>();
                obj.transform.localScale = new Vector3(3f, 1f, 1f);
                obj.transform.rotation = MathUtil.FromEuler(0, 90, 0);
                break;
            // The capsule row lands here, and so would a new row whose name has no case of its
            // own.
            default:
                obj.AddComponent<CapsuleCollider>();
                obj.transform.rotation = MathUtil.FromEuler(90, 0, 0);
                break;
        }

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expectedDistance, hit.distance, 3);
        // The turned box is hit on what is its x face in local space, so a normal of -1 on z shows
        // that normals are given in world space.
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var w = new SystemsWorld();
        // The box reaches 2 units each way from the ray's origin. The ray does cross the far face
        // at x = 2, but leaving a collider is not reported as a hit.
        SystemsWorld.Make("around", Vector3.Zero).AddComponent<BoxCollider>().size = new Vector3(4f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Theory]
    [InlineData(1.1f, true)]
    [InlineData(0.9f, false)]
    public void Sphere_queries_use_the_world_scale_of_parent_and_child(float radius, bool expected)
    {
        using var w = new SystemsWorld();
        // The scale of 2 is set on both parent and child so that they must multiply. With one of
        // them ignored, the radius would be 1 and the surface at x = 2, out of reach of both rows.
        var parent = SystemsWorld.Make("parent", new Vector3(3, 0, 0));
        parent.transform.localScale = new Vector3(2f);
        var child = new SceneObject("child", parent.transform);
        child.transform.localScale = new Vector3(2f);
        var col = child.AddComponent<SphereCollider>(); // 0.5 x 4 = radius 2, surface at x = 1

        Assert.Equal(expected, Physics.CheckSphere(Vector3.Zero, radius));
        var found = Physics.OverlapSphere(Vector3.Zero, radius);
        Assert.Equal(expected ? [col] : [], found);
        // The mask holds one layer, which the child is not on, so even the larger radius finds
        // nothing.
        Assert.False(Physics.CheckSphere(Vector3.Zero, radius, 1 << Hidden));
    }

    /// <summary>
    /// The corner is at about 3 - 1.414 = 1.586, between the two radii. An unturned box would begin
    /// at x = 2, and the 1.6 row would miss it.
    /// </summary>
    [Theory]
    [InlineData(1.6f, true)]
    [InlineData(1.55f, false)]
    public void Sphere_queries_see_a_turned_box_by_its_corner(float radius, bool expected)
    {
        using var w = new SystemsWorld();
        var box = SystemsWorld.Make("box", new Vector3(3, 0, 0));
        box.AddComponent<BoxCollider>().size = new Vector3(2f);
        box.transform.rotation = MathUtil.FromEuler(0, 45, 0); // corner at x = 3 - sqrt(2)

        Assert.Equal(expected, Physics.CheckSphere(Vector3.Zero, radius));
        var buffer = new Collider[4];
        Assert.Equal(expected ? 1 : 0, Physics.OverlapSphereNonAlloc(Vector3.Zero, radius, buffer));
    }

    [Fact]
    public void Disabled_and_trigger_colliders_follow_the_query_rules()
    {
        using var w = new SystemsWorld();
        var col = SystemsWorld.Make("s", Vector3.Zero).AddComponent<SphereCollider>();
        // Queries find triggers by default; passing Ignore leaves them out.
        col.isTrigger = true;
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.1f));
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        col.enabled = false;
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f));
        // The collider is enabled again first, so the inactive object alone explains the last
        // miss.
        col.enabled = true;
        col.sceneObject.SetActive(false);
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f));
    }

    /// <summary>
    /// Keeps the events in the order they arrive, each with the name of the other side. Tests
    /// compare the whole list, so a repeated or missing event fails too.
    /// </summary>
    private sealed class TriggerLog : Behaviour
    {
        public readonly List<string> Events = [];

        protected internal override void OnTriggerEnter(Component other) => Events.Add("enter " + other.name);

        protected internal override void OnTriggerExit(Component other) => Events.Add("exit " + other.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_on_both_sides(bool withBody)
    {
        using var w = new SystemsWorld();
        var zone = SystemsWorld.Make("zone", Vector3.Zero);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var ball = SystemsWorld.Make("ball", new Vector3(-3, 0, 0));
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var ballLog = ball.AddComponent<TriggerLog>();
        if (withBody)
        {
            var rb = ball.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // At 2 units per second the 4 s of stepping carry the ball from x = -3 to 5. It
            // touches the zone between x = -0.75 and 0.75, the box half of 0.5 plus the radius of
            // 0.25, and moves about 0.067 per step, too little to skip over it.
            rb.velocity = new Vector3(2f, 0, 0);
        }
        else
        {
            // Moved by hand: no body on either side means no trigger reports.
            Tweens.Move(ball.transform, new Vector3(3, 0, 0), 3f).SetEase(Ease.Linear);
        }

        w.Step(120, 1f / 30f);

        // Confirms that the ball has left the zone's far side. Without this, the empty lists of
        // the row without a body could just mean that it never got there.
        Assert.True(ball.transform.position.X > 1f);
        string[] zoneExpected = withBody ? ["enter ball", "exit ball"] : [];
        string[] ballExpected = withBody ? ["enter zone", "exit zone"] : [];
        Assert.Equal(zoneExpected, zoneLog.Events);
        Assert.Equal(ballExpected, ballLog.Events);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_reports_its_exit_to_the_survivor_only()
    {
        using var w = new SystemsWorld();
        var zone = SystemsWorld.Make("zone", Vector3.Zero);
        zone.AddComponent<SphereCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        // Both objects share the origin, so they overlap from the first step and the exit can come
        // from nothing but the destruction.
        var ball = SystemsWorld.Make("ball", Vector3.Zero);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().useGravity = false;
        var ballLog = ball.AddComponent<TriggerLog>();
        w.Step(3);
        EngineObject.Destroy(ball);
        w.Step(3);

        // The zone hears the exit and can still read the destroyed ball's name. The ball's own log
        // ends with its enter event.
        Assert.Equal(["enter ball", "exit ball"], zoneLog.Events);
        Assert.Equal(["enter zone"], ballLog.Events);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// With force 4, mass 2 and a step of 0.02 s: Force gives 4 / 2 × 0.02 = 0.04, Acceleration
    /// leaves out the mass for 0.08, Impulse leaves out the time for 2, and VelocityChange leaves
    /// out both for 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void AddForce_modes_change_the_velocity_over_one_fixed_step(ForceMode mode, float expectedSpeed)
    {
        using var w = new SystemsWorld();
        var obj = SystemsWorld.Make("body", Vector3.Zero);
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        rb.AddForce(new Vector3(4f, 0, 0), mode);
        Assert.Equal(Vector3.Zero, rb.velocity); // forces wait for the physics step

        w.Step(1, 0.02f);

        Assert.Equal(expectedSpeed, rb.velocity.X, 5);
        // Position moves by the velocity after the force is applied. Using the velocity from
        // before the step would leave the body at 0.
        Assert.Equal(expectedSpeed * 0.02f, obj.transform.position.X, 5);

        w.Step(1, 0.02f);
        Assert.Equal(expectedSpeed, rb.velocity.X, 5); // applied once, not every step
    }

    [Fact]
    public void Gravity_drag_and_kinematic_bodies_integrate_as_documented()
    {
        using var w = new SystemsWorld();
        var falling = SystemsWorld.Make("falling", Vector3.Zero).AddComponent<Rigidbody>();
        var dragged = SystemsWorld.Make("dragged", Vector3.Zero).AddComponent<Rigidbody>();
        dragged.useGravity = false;
        dragged.drag = 5f;
        dragged.velocity = new Vector3(1f, 0, 0);
        var kinematic = SystemsWorld.Make("kinematic", Vector3.Zero).AddComponent<Rigidbody>();
        kinematic.isKinematic = true;
        kinematic.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        // Gravity is static and must be set before the step that uses it. The falling body gets
        // -10 × 0.02 = -0.2 of speed and then moves -0.2 × 0.02 = -0.004 in the same step.
        Physics.gravity = new Vector3(0, -10f, 0);

        w.Step(1, 0.02f);

        Assert.Equal(-0.2f, falling.velocity.Y, 5);
        Assert.Equal(-0.004f, falling.transform.position.Y, 5);
        // Drag divides the speed by 1 + drag × time, here 1 + 5 × 0.02 = 1.1. Multiplying by 1 -
        // 0.1 would give 0.9 instead of about 0.909.
        Assert.Equal(1f / 1.1f, dragged.velocity.X, 5);
        // A kinematic body takes up neither the queued force nor gravity.
        Assert.Equal(Vector3.Zero, kinematic.velocity);
        Assert.Equal(Vector3.Zero, kinematic.transform.position);
    }

    [Fact]
    public void Queries_bodies_and_trigger_tracking_allocate_nothing_in_steady_state()
    {
        using var w = new SystemsWorld();
        // Mixes triggers, moving bodies and plain colliders, spaced 0.7 apart so that neighbours
        // can overlap and trigger tracking has pairs to handle.
        for (var i = 0; i < 20; i++)
        {
            var obj = SystemsWorld.Make("o" + i, new Vector3(i * 0.7f, 0, 5));
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<SphereCollider>().isTrigger = true;
                    break;
                case 1:
                    obj.AddComponent<BoxCollider>();
                    obj.AddComponent<Rigidbody>().velocity = new Vector3(0.5f, 0, 0);
                    break;
                default:
                    obj.AddComponent<CapsuleCollider>();
                    break;
            }
        }

        // The result buffers are created once, outside the measured part, and reused by each
        // frame.
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitZ);
        // Called directly and not turned into a delegate, so the variables it captures need no
        // heap object that would spoil the count. RaycastAll and OverlapSphere are left out
        // because they return their results as new collections.
        void Frame()
        {
            w.Step();
            Physics.Raycast(ray, out _, 100f);
            Physics.RaycastNonAlloc(ray, hits, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(3, 0, 5), 2f, found);
            Physics.CheckSphere(new Vector3(3, 0, 5), 2f);
        }

        // These frames run before measuring so that first-call work and the growth of internal
        // buffers don't count.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        // Counts this thread's allocations alone, so other tests running in parallel don't disturb
        // it. The target is exactly zero bytes over 120 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Adds the collider that the name stands for and returns it, so that the caller can make it a
    /// trigger. "box45" also turns the whole object, and a name without a case gives an upright
    /// capsule.
    /// </summary>
    private static Collider AddShape(SceneObject obj, string kind)
    {
        switch (kind)
        {
            case "sphere":
                return obj.AddComponent<SphereCollider>();
            case "box":
                return obj.AddComponent<BoxCollider>();
            case "box45":
                obj.transform.rotation = MathUtil.FromEuler(0, 0, 45);
                return obj.AddComponent<BoxCollider>();
            case "capsuleX":
                var c = obj.AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along x, so it reaches 1 that way instead of its
                // radius of 0.5.
                c.direction = 0;
                return c;
            default:
                return obj.AddComponent<CapsuleCollider>();
        }
    }

    // Second shape at (x, 0, 0); the first at the origin. Boxes are unit cubes, spheres and capsules radius 0.5,
    // capsules 2 long. A 45-degree box reaches sqrt(0.5) = 0.707 along x.
    [Theory]
    [InlineData("sphere", "sphere", 0.99f, true)]
    [InlineData("sphere", "sphere", 1.01f, false)]
    [InlineData("box", "box", 0.99f, true)]
    [InlineData("box", "box", 1.01f, false)]
    [InlineData("box45", "box", 1.2f, true)]
    [InlineData("box45", "box", 1.22f, false)]
    [InlineData("box45", "box45", 1.4f, true)]
    [InlineData("box45", "box45", 1.43f, false)]
    [InlineData("capsuleX", "sphere", 1.49f, true)]
    [InlineData("capsuleX", "sphere", 1.51f, false)]
    [InlineData("capsuleX", "capsuleX", 1.99f, true)]
    [InlineData("capsuleX", "capsuleX", 2.01f, false)]
    [InlineData("capsule", "capsule", 0.99f, true)]
    [InlineData("capsule", "capsule", 1.01f, false)]
    [InlineData("capsuleX", "box", 1.49f, true)]
    [InlineData("capsuleX", "box", 1.51f, false)]
    [InlineData("capsule", "box45", 1.2f, true)]
    [InlineData("capsule", "box45", 1.22f, false)]
    public void Trigger_overlap_between_shape_kinds_starts_at_touching_distance(string first, string second, float x, bool expected)
    {
        // The rows straddle the sum of both reaches along x. For "box45" and "box" that is 0.707 +
        // 0.5 = 1.207, so 1.2 overlaps and 1.22 does not.
        using var w = new SystemsWorld();
        var a = SystemsWorld.Make("a", Vector3.Zero);
        AddShape(a, first).isTrigger = true;
        // Trigger reports need a body on at least one side. It sits on the first shape, without
        // gravity, so that the distance stays as the row gives it.
        a.AddComponent<Rigidbody>().useGravity = false;
        var log = a.AddComponent<TriggerLog>();
        AddShape(SystemsWorld.Make("b", new Vector3(x, 0, 0)), second);

        w.Step(2);

        // The shapes never part, so an overlap gives one enter event and no exit, and the second
        // step must not repeat it.
        string[] events = expected ? ["enter b"] : [];
        Assert.Equal(events, log.Events);
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_its_own_object_and_to_the_body()
    {
        using var w = new SystemsWorld();
        var zone = SystemsWorld.Make("zone", Vector3.Zero);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        var car = SystemsWorld.Make("car", new Vector3(5, 0, 0));
        // The body is on the parent and the collider on the child, so the two logs show which
        // object is told about the contact.
        car.AddComponent<Rigidbody>().useGravity = false;
        var carLog = car.AddComponent<TriggerLog>();
        var bumper = new SceneObject("bumper", car.transform);
        bumper.AddComponent<SphereCollider>();
        var bumperLog = bumper.AddComponent<TriggerLog>();
        bumperLog.enabled = false; // disabled behaviours still hear triggers

        // At x = 5 the car is clear of the zone, so the events checked later must come from the
        // move to the origin.
        w.Step(2);
        Assert.Empty(zoneLog.Events);
        car.transform.position = Vector3.Zero;
        w.Step(2);

        // The zone is given the collider's object, "bumper", and not the body's. On the other side
        // both the bumper and the car hear of the zone, once each.
        Assert.Equal(["enter bumper"], zoneLog.Events);
        Assert.Equal(["enter zone"], bumperLog.Events);
        Assert.Equal(["enter zone"], carLog.Events);
        // The child's collider finds its body by looking up to the parent, which is what links the
        // car to the bumper's contacts.
        Assert.Same(car.GetComponent<Rigidbody>(), bumper.GetComponent<SphereCollider>()!.attachedRigidbody);
    }
}
