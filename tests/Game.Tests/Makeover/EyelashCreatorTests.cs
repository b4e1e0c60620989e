/*
 * Checks how eyelash styles are put on a character: which container of an eye is shown, which
 * material and type it gets, and what happens when data or a renderer is missing. Most tests start
 * a MakeoverWorld, build a CharacterFixture and call its eyelash creator, then read the containers
 * back. The last ones use bare containers and style data without a character. The fixture numbers
 * its styles so that Eyelash1 to Eyelash5 are short and Eyelash6 to Eyelash10 long, and the
 * expected shapes rest on that split.
 */
using PoseParty.Engine;
using Stylora.MakeOver.Eyelash;

namespace PoseParty.Game.Tests.Makeover;

public sealed class EyelashCreatorTests
{
    [Fact]
    public void A_long_style_on_the_right_eye_switches_its_short_shape_off_and_leaves_the_left_eye()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        // The left eye is set first, so the later call for the right eye would be caught if it
        // changed the left one.
        c.Eyelashes.SetEyelash(EyelashType.Eyelash2, Direction.Left);

        c.Eyelashes.SetEyelash(EyelashType.Eyelash8, Direction.Right);

        Assert.False(c.Lashes["Lashes_R_Short"].IsActive());
        Assert.True(c.Lashes["Lashes_R_Long"].IsActive());
        Assert.Equal(EyelashType.Eyelash8, c.Lashes["Lashes_R_Long"].CurrentEyelashType);
        // Eyelash8 is long in the fixture data and carries Lash8, so the long container must hold
        // that very instance.
        Assert.Same(c.Mat("Lash8"), c.Lashes["Lashes_R_Long"].GetComponent<Renderer>()!.GetMaterialAt(0));

        Assert.True(c.Lashes["Lashes_L_Short"].IsActive());
        Assert.False(c.Lashes["Lashes_L_Long"].IsActive());
        Assert.Equal(EyelashType.Eyelash2, c.Lashes["Lashes_L_Short"].CurrentEyelashType);
        Assert.Same(c.Mat("Lash2"), c.Lashes["Lashes_L_Short"].GetComponent<Renderer>()!.GetMaterialAt(0));
    }

    [Fact]
    public void The_active_eyelash_is_the_first_shown_container_or_Eyelash10()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        // Both eyes get the same style, so the expected answer does not depend on which eye is
        // looked at first.
        c.Eyelashes.SetEyelash(EyelashType.Eyelash4, Direction.Right);
        c.Eyelashes.SetEyelash(EyelashType.Eyelash4, Direction.Left);
        Assert.Equal(EyelashType.Eyelash4, c.Eyelashes.GetActiveEyelash());

        foreach (var lash in c.Lashes.Values)
        {
            lash.Disable();
        }

        // With each container disabled there is no shown one to report, and the answer falls back
        // to Eyelash10 even though Eyelash4 was set last.
        Assert.Equal(EyelashType.Eyelash10, c.Eyelashes.GetActiveEyelash());
    }

    [Theory]
    [InlineData(EyelashType.Eyelash1, Direction.Right, "Setting eyelash for Eyelash1Right")]
    [InlineData(EyelashType.Eyelash10, Direction.Left, "Setting eyelash for Eyelash10Left")]
    public void Setting_an_eyelash_logs_the_type_and_eye_without_a_separator(EyelashType type, Direction direction, string line)
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Eyelashes.SetEyelash(type, direction);

        // Comparing the whole array also proves that one call writes exactly one such line.
        Assert.Equal([line], world.InfoLines("Setting eyelash"));
    }

    [Fact]
    public void Every_container_of_the_eye_with_the_styles_shape_is_set()
    {
        using var world = new MakeoverWorld();
        // The fixture's own creator is left out so that this test can add one after the extra
        // container exists.
        var c = CharacterFixture.Build(new CharacterShape { Customizer = false });
        var extra = new SceneObject("Lashes_R_Short_Lower", c.Root.transform);
        // The renderer starts disabled, so IsActive can be true at the end only if SetEyelash
        // switched it on.
        extra.AddComponent<MeshRenderer>().enabled = false;
        var lower = extra.AddComponent<EyelashContainer>();
        // The shape is left at its default, which has to count as short for this container to be
        // picked, because Eyelash3 is a short style.
        lower.direction = Direction.Right;
        var creator = c.Root.AddComponent<CharacterEyelashCreator>();
        creator.eyelashData = c.EyelashData;

        creator.SetEyelash(EyelashType.Eyelash3, Direction.Right);

        Assert.True(lower.IsActive());
        Assert.Equal(EyelashType.Eyelash3, lower.CurrentEyelashType);
        Assert.True(c.Lashes["Lashes_R_Short"].IsActive());
        Assert.Equal(EyelashType.Eyelash3, c.Lashes["Lashes_R_Short"].CurrentEyelashType);
    }

    [Fact]
    public void A_type_the_data_does_not_list_fails_with_the_type_and_changes_nothing()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        // Taking the entry out of the fixture's data leaves the enum value valid but without a
        // style.
        c.EyelashData.eyelashData.RemoveAll(d => d.eyelashType == EyelashType.Eyelash6);

        var e = Assert.Throws<InvalidOperationException>(() => c.Eyelashes.SetEyelash(EyelashType.Eyelash6, Direction.Right));

        Assert.Contains("Eyelash6", e.Message, StringComparison.Ordinal);
        Assert.Contains("FixtureLashes", e.Message, StringComparison.Ordinal);
        // The containers start shown, so finding all four still active means the failed call hid
        // nothing before it threw.
        Assert.All(c.Lashes.Values, l => Assert.True(l.IsActive()));
        // Eyelash10 is also what a container reports before it is set, as the test with the bare
        // container shows.
        Assert.All(c.Lashes.Values, l => Assert.Equal(EyelashType.Eyelash10, l.CurrentEyelashType));
    }

    [Fact]
    public void A_try_out_takes_the_style_from_the_other_data()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        var other = new EyelashData();
        var tryOut = c.Mat("TryOut");
        // The fixture lists Eyelash1 as short, so a long shape on the eye proves that the style
        // came from this data and not from the creator's own.
        other.eyelashData.Add(new EyelashDatum(EyelashType.Eyelash1, tryOut) { containerType = EyelashContainerType.Long });

        c.Eyelashes.TestEyelashChange(other, EyelashType.Eyelash1, Direction.Left);

        Assert.True(c.Lashes["Lashes_L_Long"].IsActive());
        Assert.False(c.Lashes["Lashes_L_Short"].IsActive());
        Assert.Same(tryOut, c.Lashes["Lashes_L_Long"].GetComponent<Renderer>()!.GetMaterialAt(0));
        Assert.Equal(EyelashType.Eyelash1, c.Lashes["Lashes_L_Long"].CurrentEyelashType);
        // A try-out logs the same line as SetEyelash does.
        Assert.Equal(["Setting eyelash for Eyelash1Left"], world.InfoLines("Setting eyelash"));
    }

    [Fact]
    public void Each_eye_has_its_own_anchor()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        Assert.Same(c.Lashes["Lashes_L_Short"].transform, c.Eyelashes.GetEyelashTransformFor(Direction.Left));
        Assert.Same(c.Lashes["Lashes_R_Short"].transform, c.Eyelashes.GetEyelashTransformFor(Direction.Right));
    }

    [Fact]
    public void A_container_without_a_renderer_ignores_disable_and_names_itself_when_asked_or_set()
    {
        using var world = new MakeoverWorld();
        var bare = new SceneObject("BareLash").AddComponent<EyelashContainer>();

        // There is no assertion for this call: the test would fail here if Disable threw without a
        // renderer.
        bare.Disable();
        var asked = Assert.Throws<InvalidOperationException>(() => bare.IsActive());
        var set = Assert.Throws<InvalidOperationException>(() => bare.Set(null, EyelashType.Eyelash1));

        Assert.Contains("'BareLash'", asked.Message, StringComparison.Ordinal);
        Assert.Contains("'BareLash'", set.Message, StringComparison.Ordinal);
        // The failed Set must not have stored Eyelash1.
        Assert.Equal(EyelashType.Eyelash10, bare.CurrentEyelashType);
    }

    [Fact]
    public void A_container_set_after_it_got_a_renderer_caches_it()
    {
        using var world = new MakeoverWorld();
        var o = new SceneObject("LateLash");
        // The container comes before the renderer here, so it cannot have found one when it was
        // added, and Set has to look again.
        var lash = o.AddComponent<EyelashContainer>();
        var r = o.AddComponent<MeshRenderer>();
        r.enabled = false;
        var m = new Material { name = "Lash" };

        lash.Set(m, EyelashType.Eyelash5);

        Assert.True(r.enabled);
        Assert.True(lash.IsActive());
        Assert.Same(m, r.GetMaterialAt(0));
    }

    [Fact]
    public void Styles_compare_by_type_and_the_data_gives_the_first_of_a_type()
    {
        using var world = new MakeoverWorld();
        var first = new EyelashDatum(EyelashType.Eyelash3, new Material { name = "A" });
        var second = new EyelashDatum(EyelashType.Eyelash3, new Material { name = "B" }) { containerType = EyelashContainerType.Long };
        // An Eyelash1 style stands in front so that returning the first entry of the list would be
        // wrong. Get must skip it and then stop at first, not second.
        var data = new EyelashData { eyelashData = [new EyelashDatum(EyelashType.Eyelash1, null), first, second] };

        // The two differ in material and shape, so equality can rest only on the type.
        Assert.True(first.IsEqual(second));
        Assert.False(first.IsEqual(data.eyelashData[0]));
        Assert.Same(first, data.Get(EyelashType.Eyelash3));
        Assert.Null(data.Get(EyelashType.Eyelash9));
    }
}
