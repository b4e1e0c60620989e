/*
 * Builds floors and props from simple meshes in a MakeoverWorld, steps the runtime by a sixtieth
 * of a second and reads the sprite that serves as the prop's shadow. Mesh makes the single parts,
 * Floor and Speaker put them together, and Shadow and Shows read the result. After a change to a
 * prop, a renderer or a light, a test steps once before it reads the shadow again, because the
 * step brings it up to date. Sizes and positions are chosen so that a wrong rule gives a clearly
 * different result.
 */
using System.Numerics;
using PoseParty.Engine;
using PoseParty.Game.Shadows;
using PoseParty.Game.Tests.Makeover;

namespace PoseParty.Game.Tests.Shadows;

/// <summary>The soft shadow under a prop: where it lies, what it covers, and when there is none.</summary>
public sealed class PropShadowTests
{
    /// <summary>
    /// The position is set through the world position, also for a part with a parent. Parts receive
    /// no shadows unless asked to, so a prop's parts do not pass for a floor by accident.
    /// </summary>
    private static MeshRenderer Mesh(string name, Transform? parent, Vector3 position, MeshShape shape, bool receives = false)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.position = position;
        obj.AddComponent<MeshFilter>().shape = shape;
        var r = obj.AddComponent<MeshRenderer>();
        r.receiveShadows = receives;
        return r;
    }

    private static MeshShape Box(float x, float y, float z) => new() { type = MeshShapeType.Box, size = new Vector3(x, y, z), radius = 0.01f };

    /// <summary>A floor whose top is at y = 0 (a 10 m square slab, or a cylinder of radius 3 when round).</summary>
    private static MeshRenderer Floor(bool receives = true, bool round = false) =>
        Mesh("Floor", null, new Vector3(0f, -0.05f, 0f),
            round ? new MeshShape { type = MeshShapeType.Cylinder, radius = 3f, height = 0.1f } : Box(10f, 0.1f, 10f), receives);

    /// <summary>A speaker-like box prop (0.8 wide, 0.4 deep, 1 tall) standing at the given point.</summary>
    private static PropShadow Speaker(Vector3 at, float yawDegrees = 0f)
    {
        var root = new SceneObject("Speaker");
        root.transform.position = at;
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // The centre lies half the box's height above the given point, so the box stands on it.
        // The identity local rotation gives the box the yaw of its root.
        Mesh("Box", root.transform, at + new Vector3(0f, 0.5f, 0f), Box(0.8f, 1f, 0.4f)).transform.localRotation = Quaternion.Identity;
        return root.AddComponent<PropShadow>();
    }

    /// <summary>
    /// Looks the child up by name at each call and throws when it is missing, so a test cannot take
    /// a shadow that was never made for one that is hidden.
    /// </summary>
    private static SpriteRenderer Shadow(Component caster) =>
        caster.transform.Find("ContactShadow")!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// A shadow faded to zero alpha counts as not showing, even if its renderer is still enabled.
    /// </summary>
    private static bool Shows(Component caster) => Shadow(caster) is { enabled: true, color.a: > 0f };

    [Fact]
    public void The_shadow_lies_on_the_floor_under_the_footprint_turned_with_the_prop_and_follows_it()
    {
        using var world = new MakeoverWorld();
        Floor();
        var prop = Speaker(new Vector3(1f, 0f, -1f), yawDegrees: 30f);
        world.Runtime.Step(1f / 60f);

        var shadow = Shadow(prop);
        Assert.True(shadow.enabled);
        var t = shadow.transform;
        Assert.Equal(1f, t.position.X, 3);
        Assert.Equal(-1f, t.position.Z, 3);
        Assert.InRange(t.position.Y, 0.001f, 0.03f);
        // Lying flat (the sprite faces up), its long side along the prop's own right.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(t.forward, Vector3.UnitY)), 3);
        var size = t.lossyScale;
        Assert.True(size.X > 0.8f && size.Y > 0.4f && size.X > size.Y, $"shadow {size} should cover the 0.8 x 0.4 footprint, wider than deep");
        // The absolute value accepts either direction along the line, since a shadow turned by
        // half a turn covers the same ground.
        var along = Vector3.Transform(Vector3.UnitX, t.rotation);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(along, prop.transform.right)), 3);

        // Moved and turned: the shadow goes along and keeps the footprint's size.
        prop.transform.position = new Vector3(-2f, 0f, 0.5f);
        prop.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
        world.Runtime.Step(1f / 60f);
        // The transform is the one fetched before the move, so these checks also show that the
        // same shadow object is moved along.
        Assert.Equal(-2f, t.position.X, 3);
        Assert.Equal(0.5f, t.position.Z, 3);
        Assert.Equal(size.X, t.lossyScale.X, 3);
        Assert.Equal(size.Y, t.lossyScale.Y, 3);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, t.rotation), prop.transform.right)), 3);
    }

    [Fact]
    public void Only_the_parts_near_the_ground_make_the_footprint_and_only_casting_parts_count()
    {
        using var world = new MakeoverWorld();
        Floor();
        // A lamp: a thin post with a wide shade on top.
        var lamp = new SceneObject("Lamp");
        // The post reaches from the ground to y = 2. The shade is 0.3 high around y = 2, so its
        // lower edge is at 1.85.
        var post = Mesh("Post", lamp.transform, new Vector3(0f, 1f, 0f), new MeshShape { type = MeshShapeType.Cylinder, radius = 0.05f, height = 2f });
        var shade = Mesh("Shade", lamp.transform, new Vector3(0f, 2f, 0f), new MeshShape { type = MeshShapeType.Cylinder, radius = 0.6f, height = 0.3f });
        var caster = lamp.AddComponent<PropShadow>();
        world.Runtime.Step(1f / 60f);
        var postOnly = Shadow(caster).transform.lossyScale.X;
        // The post is 0.1 across and the shade 1.2, so a width of at most 0.6 shows that the shade
        // was left out.
        Assert.InRange(postOnly, 0.1f, 0.6f);

        // The post stops casting: the shade alone is too high to throw a contact shadow.
        post.shadowCastingMode = ShadowCastingMode.Off;
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(caster));

        // Nothing casts: no shadow; the post casting again brings back the post's shadow.
        shade.shadowCastingMode = ShadowCastingMode.Off;
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(caster));
        // TwoSided is used here to show that it counts as casting too.
        post.shadowCastingMode = ShadowCastingMode.TwoSided;
        world.Runtime.Step(1f / 60f);
        Assert.True(Shows(caster));
        Assert.Equal(postOnly, Shadow(caster).transform.lossyScale.X, 3);
    }

    /// <summary>
    /// The texts are more than labels: the test picks the floor and the prop's position from their
    /// words, so rewording one changes what it sets up.
    /// </summary>
    public static TheoryData<string, bool> Floors => new()
    {
        { "over a floor that receives", true },
        { "over a floor that receives none", false },
        { "off the edge of the floor", false },
        { "over the corner of a round floor's box, outside its circle", false },
        { "inside a round floor", true },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void A_shadow_falls_only_on_a_receiving_floor_under_the_prop(string where, bool shadowed)
    {
        using var world = new MakeoverWorld();
        var round = where.Contains("round", StringComparison.Ordinal);
        Floor(receives: !where.Contains("receives none", StringComparison.Ordinal), round: round);
        // The slab ends at x = 5, so a prop at 6 is past it even with its half width of 0.4. The
        // point (2.6, 2.6) is inside the round floor's box, which reaches to 3, but about 3.68
        // from its centre and so outside the circle. The remaining cases stand about 0.71 from the
        // centre.
        var at = where switch
        {
            "off the edge of the floor" => new Vector3(6f, 0f, 0f),
            "over the corner of a round floor's box, outside its circle" => new Vector3(2.6f, 0f, 2.6f),
            _ => new Vector3(0.5f, 0f, 0.5f),
        };
        var prop = Speaker(at);
        world.Runtime.Step(1f / 60f);
        Assert.Equal(shadowed, Shows(prop));
    }

    [Fact]
    public void A_rising_prop_throws_a_wider_lighter_shadow_and_none_above_its_fade_height()
    {
        using var world = new MakeoverWorld();
        Floor();
        var prop = Speaker(Vector3.Zero);
        world.Runtime.Step(1f / 60f);
        // Plain numbers are kept, not the renderer, because the next step changes the same shadow.
        var grounded = (Shadow(prop).color.a, Shadow(prop).transform.lossyScale.X);

        prop.transform.position = new Vector3(0f, 0.5f, 0f);
        world.Runtime.Step(1f / 60f);
        Assert.True(Shows(prop));
        Assert.True(Shadow(prop).color.a < grounded.a && Shadow(prop).transform.lossyScale.X > grounded.X);
        // The prop is now half a metre up, but its shadow must stay just above the floor.
        Assert.InRange(Shadow(prop).transform.position.Y, 0.001f, 0.03f);

        // Taken from the prop's own fade height, so the check still holds when that value changes.
        prop.transform.position = new Vector3(0f, prop.fadeHeight + 0.01f, 0f);
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(prop));
    }

    [Fact]
    public void The_prop_s_own_parts_are_never_its_floor_and_the_run_switch_turns_every_shadow_off()
    {
        using var world = new MakeoverWorld();
        // A crate on a pallet that receives shadows, both parts of the same prop, over no floor.
        var root = new SceneObject("Crate");
        // The pallet fills y = 0 to 0.1 and the box stands on its top. Were a prop's own parts
        // accepted as floor, the pallet would catch a shadow here.
        Mesh("Pallet", root.transform, new Vector3(0f, 0.05f, 0f), Box(1f, 0.1f, 1f), receives: true);
        Mesh("Box", root.transform, new Vector3(0f, 0.4f, 0f), Box(0.6f, 0.6f, 0.6f));
        var crate = root.AddComponent<PropShadow>();
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(crate));

        Floor();
        world.Runtime.Step(1f / 60f);
        Assert.True(Shows(crate));

        // The switch belongs to the runtime and not to a prop, and the result is read after the
        // next step.
        ContactShadows.SetEnabled(world.Runtime, false);
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(crate));
    }

    [Fact]
    public void Moving_props_and_their_shadows_allocate_nothing_per_frame()
    {
        using var world = new MakeoverWorld();
        Floor();
        var props = new[] { Speaker(Vector3.Zero), Speaker(new Vector3(1f, 0f, 1f), 45f), Speaker(new Vector3(-1f, 0f, 0f)) };
        // Thirty steps run first, so that one-time allocations are over before the counting
        // begins.
        for (var i = 0; i < 30; i++)
        {
            world.Runtime.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        // One prop moves, one turns and one stands still, so each kind of update is part of the
        // measurement.
        for (var i = 0; i < 60; i++)
        {
            props[0].transform.position = new Vector3(i * 0.01f, 0f, 0f);
            props[1].transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            world.Runtime.Step(1f / 60f);
        }

        // The counter covers this thread only and is read before the assertions below, whose own
        // allocations would otherwise be counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(props, p => Assert.True(Shows(p)));
    }

    [Fact]
    public void The_main_light_sets_how_dark_the_shadows_are_and_a_light_that_casts_none_leaves_none()
    {
        using var world = new MakeoverWorld();
        Floor();
        var prop = Speaker(Vector3.Zero);
        world.Runtime.Step(1f / 60f);
        // With no light in the world the shadow still has its full strength, which is the base for
        // the comparison.
        var unlit = Shadow(prop).color.a;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.5f;
        world.Runtime.Step(1f / 60f);
        // The light's strength multiplies the alpha: at 0.5 the shadow is half as dark as without
        // a light.
        Assert.Equal(unlit * 0.5f, Shadow(prop).color.a, 3);

        sun.shadows = LightShadows.None;
        world.Runtime.Step(1f / 60f);
        Assert.False(Shows(prop));
    }
}
