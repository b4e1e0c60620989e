/*
 * Loads the shipped makeover assets through Resources and checks their contents, then checks the
 * lookups on small hand-built data where duplicates can be arranged. A MakeoverWorld is opened
 * before anything is loaded or built. Dressing tests build a figure with CharacterFixture, give
 * its customizer the loaded holder, and compare the shown part ids and material slots with the
 * outfit's data. The load-time tests pass a callback to the world's constructor and inspect the
 * result without stepping.
 */
using PoseParty.Engine;
using PoseParty.Game.Play;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;
using Stylora.MakeOver.Eyelash;

namespace PoseParty.Game.Tests.Makeover;

/// <summary>The outfit, eyebrow and eyelash assets the game ships, and the outfit data's lookups.</summary>
public sealed class MakeoverDataTests
{
    private const string OutfitsPath = "Makeover/CharactersData";

    /// <summary>
    /// The dressing theory runs once per type listed here, and each must have an entry in the
    /// asset: Get returns null for an absent type, which fails the case. This asks for more than
    /// the count check below, which accepts six outfits.
    /// </summary>
    public static TheoryData<CharacterOutfitType> ShippedOutfits() =>
        [CharacterOutfitType.Character1, CharacterOutfitType.Character2, CharacterOutfitType.Character3, CharacterOutfitType.Character4,
         CharacterOutfitType.Character5, CharacterOutfitType.Character6, CharacterOutfitType.Character7, CharacterOutfitType.Character8];

    [Fact]
    public void The_shipped_outfits_are_distinct_and_refer_to_the_character_parts()
    {
        using var world = new MakeoverWorld();

        var holder = Resources.Load<CharactersDataHolder>(OutfitsPath);

        Assert.NotNull(holder);
        var types = holder.characterData.Select(d => d.outfitType).ToArray();
        // Distinct keeps first occurrences in order, so the two sequences match only when no type
        // is repeated: 1, 2, 1 would shrink to 1, 2 and fail.
        Assert.Equal(types.Distinct(), types);
        Assert.DoesNotContain(CharacterOutfitType.None, types);
        Assert.True(types.Length >= 6, $"only {types.Length} outfits");
        // The part ids an outfit may refer to. Matching is ordinal, so an id that differs only in
        // case is rejected; a part added to the shipped outfits has to be added here too.
        var ids = new HashSet<string>(StringComparer.Ordinal)
        {
            "Hair_01", "Hair_02", "Hair_03", "Shirt_01", "Shirt_02", "Shirt_03",
            "Pants_01", "Pants_02", "Pants_03", "Shoes_01", "Shoes_02",
        };
        foreach (var d in holder.characterData)
        {
            Assert.All(new[] { d.hairId, d.shirtId, d.pantsId, d.shoeId }, id => Assert.Contains(id, ids));
            Assert.All(new[] { d.bodyMaterial, d.eyeMaterial, d.eyebrowMaterial, d.lipMaterial }, Assert.NotNull);
            Assert.StartsWith("Materials/Makeover/", d.bodyMaterial!.resourcePath, StringComparison.Ordinal);
        }

        // Some outfits carry the paint layers and some do not, so both paths are used.
        Assert.Contains(holder.characterData, d => d.lipFlakeMaterial is not null);
        Assert.Contains(holder.characterData, d => d.lipFlakeMaterial is null);
        Assert.Contains(holder.characterData, d => d.acneMaterial is not null);
        Assert.Contains(holder.characterData, d => d.acneMaterial is null);
    }

    [Theory]
    [MemberData(nameof(ShippedOutfits))]
    public void Every_shipped_outfit_dresses_the_character(CharacterOutfitType outfit)
    {
        using var world = new MakeoverWorld();
        var holder = Resources.Load<CharactersDataHolder>(OutfitsPath)!;
        var c = CharacterFixture.Build();
        // CustomizeCharacter receives only the outfit type, so the holder that maps the type to
        // its data has to be in place before the call.
        c.Customizer.charactersDataHolder = holder;
        var data = holder.Get(outfit)!;

        c.Customizer.CustomizeCharacter(outfit);

        Assert.Equal([data.hairId], c.Shown<Hair>());
        Assert.Equal([data.shirtId], c.Shown<Shirt>());
        Assert.Equal([data.pantsId], c.Shown<Pants>());
        Assert.Equal([data.shoeId], c.Shown<Shoe>());
        Assert.Same(data.eyeMaterial, c.EyeLeft.GetMaterialAt(0));
        Assert.Same(data.bodyMaterial, c.Body.GetMaterialAt(0));
        // Slot 1 holds the optional paint layer. An outfit without one must show the fixture's own
        // layer material instead, so the expected value falls back to SkinLayer here and to
        // LipLayer for the lips.
        Assert.Same(data.acneMaterial ?? c.Mat("SkinLayer"), c.Body.GetMaterialAt(1));
        Assert.Same(data.lipFlakeMaterial ?? c.Mat("LipLayer"), c.Lips.GetMaterialAt(1));
    }

    [Fact]
    public void The_shipped_eyelash_styles_list_every_type_on_both_shapes()
    {
        using var world = new MakeoverWorld();

        var data = Resources.Load<EyelashData>("Makeover/EyelashData");

        Assert.NotNull(data);
        // The null-conditional access folds two faults into one assertion: a type with no entry
        // and an entry with no material both come out as null.
        Assert.All(Enum.GetValues<EyelashType>(), t => Assert.NotNull(data.Get(t)?.material));
        Assert.Contains(data.eyelashData, d => d.containerType == EyelashContainerType.Short);
        Assert.Contains(data.eyelashData, d => d.containerType == EyelashContainerType.Long);
    }

    /// <summary>
    /// The last two rows reach the default: Hair_09 has no relation of its own, and hair_01 differs
    /// from Hair_01 only in case, so the lookup must be case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Hair_01", "Eyebrow_Dark")]
    [InlineData("Hair_02", "Eyebrow_Dark")]
    [InlineData("Hair_03", "Eyebrow_Blonde")]
    [InlineData("Hair_09", "Eyebrow_Brown")]
    [InlineData("hair_01", "Eyebrow_Brown")]
    public void The_shipped_eyebrow_relations_pick_the_hairs_material_or_the_default(string hair, string material)
    {
        using var world = new MakeoverWorld();
        var relations = Resources.Load<HairEyebrowMaterialRelationsData>("Makeover/HairEyebrowRelations")!;

        Assert.Equal(material, relations.GetEyebrowMaterialForHair(hair)?.name);
    }

    [Fact]
    public void The_first_relation_and_the_first_outfit_of_a_kind_win()
    {
        using var world = new MakeoverWorld();
        var dark = new Material { name = "Dark" };
        var light = new Material { name = "Light" };
        // Both relations claim Hair_01, so only the order can decide between them. No default
        // material is set here, which is why the unknown Hair_02 gives null rather than a
        // fallback.
        var relations = new HairEyebrowMaterialRelationsData
        {
            hairEyebrowRelations = [new() { hairId = "Hair_01", eyebrowMaterial = dark }, new() { hairId = "Hair_01", eyebrowMaterial = light }],
        };
        var first = new CharacterCustomizationData { outfitType = CharacterOutfitType.Character2, hairId = "A" };
        // The wanted entry sits in the middle: the lookup has to pass over Character1 and then
        // stop before the second Character2, whose hairId is not set.
        var holder = new CharactersDataHolder
        {
            characterData = [new() { outfitType = CharacterOutfitType.Character1 }, first, new() { outfitType = CharacterOutfitType.Character2 }],
        };

        Assert.Same(dark, relations.GetEyebrowMaterialForHair("Hair_01"));
        Assert.Null(relations.GetEyebrowMaterialForHair("Hair_02"));
        Assert.Same(first, holder.Get(CharacterOutfitType.Character2));
        Assert.Null(holder.Get(CharacterOutfitType.Character10));
    }

    [Fact]
    public void A_character_in_a_loaded_level_is_dressed_before_its_first_frame()
    {
        CharacterFixture? c = null;
        // The callback fills the scene while the world is being constructed, so the fixture is
        // handed out through the captured c. The test itself never steps a frame, so the outfit
        // must already be on when the constructor returns.
        using var world = new MakeoverWorld(_ =>
        {
            c = CharacterFixture.Build();
            c.Customizer.charactersDataHolder = Resources.Load<CharactersDataHolder>(OutfitsPath);
            c.Root.AddComponent<DressOnLoad>().outfitType = CharacterOutfitType.Character3;
        });

        var data = Resources.Load<CharactersDataHolder>(OutfitsPath)!.Get(CharacterOutfitType.Character3)!;
        Assert.Equal([data.hairId], c!.Shown<Hair>());
        Assert.Same(data.lipMaterial, c.Lips.GetMaterialAt(0));
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Dressing_on_load_without_a_customizer_is_reported()
    {
        // The statue has the dressing component but nothing to dress it with. The logged error
        // must name both the component and the object, so the faulty scene object can be found.
        using var world = new MakeoverWorld(_ => new SceneObject("Statue").AddComponent<DressOnLoad>());

        Assert.Contains(world.Log.Lines(LogLevel.Error), l => l.Contains("DressOnLoad on 'Statue'", StringComparison.Ordinal));
    }
}
