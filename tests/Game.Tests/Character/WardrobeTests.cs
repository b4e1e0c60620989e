/*
 * Checks that dressing a dancer shows one variant of each garment, sets the right materials and
 * agrees with the outfit data and the level files. Several tests open a DancerWorld, instantiate
 * the dancer template and read its CharacterCustomizer, while another dresses a dancer through a
 * DressOnLoad component in a small scene of its own. The level test reads the scene files as JSON
 * instead of loading them. The generic helpers at the end pick items by component type and include
 * inactive ones, so hidden variants are examined as well as shown ones.
 */
using System.Text.Json;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Tests.Character;

/// <summary>The dancer's wardrobe against the game's own outfit data and levels.</summary>
public sealed class WardrobeTests
{
    /// <summary>
    /// Serves both as the path to instantiate and as the text matched against the template property
    /// of objects in the level files, so both uses depend on the same spelling.
    /// </summary>
    private const string Template = "Characters/Dancer";

    [Fact]
    public void Undressed_dancer_wears_only_the_first_variants_and_no_glasses()
    {
        using var world = new DancerWorld();
        var customizer = Templates.Instantiate(Template).GetComponent<CharacterCustomizer>()!;
        world.Step(1);

        Assert.Equal(["Hair_01"], Shown<Hair>(customizer));
        Assert.Equal(["Shirt_01"], Shown<Shirt>(customizer));
        Assert.Equal(["Pants_01"], Shown<Pants>(customizer));
        Assert.Equal(["Shoes_01"], Shown<Shoe>(customizer));
        Assert.Empty(Shown<Glasses>(customizer));
        // Ids counts hidden variants too, so this proves there is something to change into; a
        // template with a single hair would pass the checks above.
        Assert.True(Ids<Hair>(customizer).Count >= 3 && Ids<Shirt>(customizer).Count >= 3 && Ids<Pants>(customizer).Count >= 3);
        Assert.True(Ids<Shoe>(customizer).Count >= 2 && Ids<Glasses>(customizer).Count >= 2);
    }

    [Fact]
    public void Every_outfit_of_the_data_dresses_the_dancer_in_one_variant_per_part_and_its_materials()
    {
        using var world = new DancerWorld();
        var customizer = Templates.Instantiate(Template).GetComponent<CharacterCustomizer>()!;
        world.Step(1);
        var outfits = customizer.charactersDataHolder!.characterData;

        // The same dancer goes from one outfit to the next without a reset, so each round also
        // proves that the previous outfit's variants were hidden.
        foreach (var outfit in outfits)
        {
            customizer.CustomizeCharacter(outfit.outfitType);

            // Each id names the variant on every bone it covers, so one id per group and all of its objects shown.
            AssertOnly<Hair>(customizer, outfit.hairId);
            AssertOnly<Shirt>(customizer, outfit.shirtId);
            AssertOnly<Pants>(customizer, outfit.pantsId);
            AssertOnly<Shoe>(customizer, outfit.shoeId);
            Assert.Empty(Shown<Glasses>(customizer));
            // Null is ruled out first because AssertMaterial compares references, and a missing
            // material would match a renderer that has none.
            Assert.NotNull(outfit.eyeMaterial);
            Assert.NotNull(outfit.bodyMaterial);
            Assert.NotNull(outfit.lipMaterial);
            Assert.NotNull(outfit.eyebrowMaterial);
            AssertMaterial<Eye>(customizer, outfit.eyeMaterial, 2, outfit);
            AssertMaterial<Eyebrow>(customizer, outfit.eyebrowMaterial, 2, outfit);
            AssertMaterial<LipCustomizable>(customizer, outfit.lipMaterial, 1, outfit);
            // Every skin renderer: the one smooth body and the head with its ears and nose.
            AssertMaterial<Skin>(customizer, outfit.bodyMaterial, 5, outfit);
        }
    }

    [Fact]
    public void Outfits_of_the_data_are_six_or_more_distinct_looks()
    {
        using var world = new DancerWorld();
        var customizer = Templates.Instantiate(Template).GetComponent<CharacterCustomizer>()!;
        var outfits = customizer.charactersDataHolder!.characterData;

        Assert.True(outfits.Count >= 6, $"only {outfits.Count} outfits");
        // Outfits are looked up by type, so no two may share one. The check after it compares the
        // four garment ids as a tuple: two outfits may share a shirt, but not the whole set.
        Assert.Equal(outfits.Count, outfits.Select(o => o.outfitType).Distinct().Count());
        Assert.Equal(outfits.Count, outfits.Select(o => (o.hairId, o.shirtId, o.pantsId, o.shoeId)).Distinct().Count());
        // The hair's colour is its variant's own, so the brows follow the hair as the relations say.
        var relations = customizer.hairEyebrowMaterialRelationsData!;
        Assert.All(outfits, o => Assert.Same(relations.GetEyebrowMaterialForHair(o.hairId), o.eyebrowMaterial));
    }

    [Theory]
    [InlineData("", new string[0])]
    [InlineData("Glasses_01", new[] { "Glasses_01" })]
    [InlineData("Glasses_02", new[] { "Glasses_02" })]
    public void Dressing_on_load_puts_on_the_glasses_it_names(string glassesId, string[] shown)
    {
        // Without glasses the property is left out of the JSON altogether, rather than written
        // with an empty value.
        var glasses = glassesId.Length == 0 ? string.Empty : $", \"glassesId\": \"{glassesId}\"";
        // With the $$ prefix only doubled braces interpolate, so the single braces stay part of
        // the JSON.
        using var world = new DancerWorld($$"""
            { "objects": [ { "id": "p", "template": "Characters/Dancer", "name": "Player",
                             "components": [ { "type": "DressOnLoad", "outfitType": "Character3"{{glasses}} } ] } ] }
            """);
        world.Step(1);
        var customizer = DancerWorld.Find("Player").GetComponent<CharacterCustomizer>()!;

        Assert.Equal(shown, Shown<Glasses>(customizer));
        Assert.Equal(["Hair_03"], Shown<Hair>(customizer));
    }

    [Fact]
    public void Every_character_of_every_level_is_dressed_in_an_outfit_and_glasses_the_game_has()
    {
        using var world = new DancerWorld();
        var customizer = Templates.Instantiate(Template).GetComponent<CharacterCustomizer>()!;
        // Taken from the template with hidden items included, this is the full set of glasses ids
        // a level may name.
        var glasses = Ids<Glasses>(customizer);
        var levels = Directory.GetFiles(Path.Combine(DancerWorld.AssetsRoot, "Scenes"), "Level_*.scene.json");
        Assert.NotEmpty(levels);

        // Each level adds at most one outfit, so the final check needs at least six level files as
        // well as six different looks.
        var playerOutfits = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in levels)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var dancers = doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.TryGetProperty("template", out var t) && t.GetString() == Template).ToList();
            Assert.NotEmpty(dancers);
            var outfitsHere = new List<string>();
            var crowdOutfits = new List<string>();
            foreach (var dancer in dancers)
            {
                var name = Path.GetFileName(file) + " " + dancer.GetProperty("name").GetString();
                // A dancer without components, or without a DressOnLoad among them, yields a
                // default JsonElement of kind Undefined, which the next assertion reports by name.
                // Two DressOnLoad components make SingleOrDefault throw.
                var dress = dancer.TryGetProperty("components", out var comps)
                    ? comps.EnumerateArray().SingleOrDefault(c => c.GetProperty("type").GetString() == "DressOnLoad")
                    : default;
                Assert.True(dress.ValueKind == JsonValueKind.Object, name + " has no DressOnLoad");
                // Enum.Parse throws on an unknown name, but a valid name may still have no record,
                // hence the lookup that follows.
                var type = Enum.Parse<CharacterOutfitType>(dress.GetProperty("outfitType").GetString()!);
                Assert.True(customizer.charactersDataHolder!.Get(type) is not null, $"{name}: outfit {type} is not in the data");
                if (dress.TryGetProperty("glassesId", out var g))
                {
                    Assert.Contains(g.GetString()!, glasses);
                }

                // A runway's spectators (drawn at their cheapest detail) are a crowd, not backup figures.
                var spectator = comps.EnumerateArray().Any(c => c.GetProperty("type").GetString() == "CheapestDetail");
                (spectator ? crowdOutfits : outfitsHere).Add(type.ToString());
            }

            // The backup figures never dress like the player or like each other; the crowd never like the model.
            Assert.Equal(outfitsHere.Count, outfitsHere.Distinct().Count());
            // The first dancer outside the crowd, in file order, counts as the player, so the
            // order of objects in a level matters. If the dancers outside the crowd wear A, B and
            // C, spectators may wear B or repeat each other, but not A.
            Assert.DoesNotContain(outfitsHere[0], crowdOutfits);
            playerOutfits.Add(outfitsHere[0]);
        }

        Assert.True(playerOutfits.Count >= 6, "the player's outfit hardly changes from level to level");
    }

    private static void AssertOnly<T>(CharacterCustomizer customizer, string id)
        where T : CustomizableItemBySettingActive
    {
        // Hidden items are included because the loop must also see the variants that should be
        // off.
        var items = customizer.GetComponentsInChildren<T>(includeInactive: true);
        Assert.Contains(items, i => i.id == id);
        foreach (var item in items)
        {
            // Groups as (item.id == id) == activeInHierarchy, so it fails both for a matching item
            // that is hidden and for another variant that is shown.
            Assert.True(item.id == id == item.sceneObject.activeInHierarchy,
                $"{typeof(T).Name} '{item.id}' on '{item.transform.parent?.name}' is {(item.sceneObject.activeInHierarchy ? "shown" : "hidden")} in an outfit of {id}");
        }
    }

    private static void AssertMaterial<T>(CharacterCustomizer customizer, Material? material, int atLeast, CharacterCustomizationData outfit)
        where T : CharacterCustomizableItem
    {
        var items = customizer.GetComponentsInChildren<T>(includeInactive: true);
        // The minimum keeps the loop from passing on an empty or incomplete set of renderers.
        Assert.True(items.Length >= atLeast, $"only {items.Length} {typeof(T).Name} renderers");
        foreach (var item in items)
        {
            var actual = item.GetComponent<Renderer>()!.GetMaterialAt(0);
            // Compares by reference, so a copy of the material with the same look fails.
            Assert.True(ReferenceEquals(material, actual),
                $"{outfit.outfitType}: {typeof(T).Name} '{item.name}' has '{actual?.name}', not '{material?.name}'");
        }
    }

    /// <summary>
    /// One variant may consist of several objects with the same id; Distinct reduces them to one
    /// entry and the ordinal sort gives a stable order to compare.
    /// </summary>
    private static string[] Shown<T>(CharacterCustomizer customizer)
        where T : CharacterCustomizableItem =>
        [.. customizer.GetComponentsInChildren<T>(includeInactive: true)
            .Where(i => i.sceneObject.activeInHierarchy).Select(i => i.id).Distinct().Order(StringComparer.Ordinal)];

    private static HashSet<string> Ids<T>(CharacterCustomizer customizer)
        where T : CharacterCustomizableItem =>
        [.. customizer.GetComponentsInChildren<T>(includeInactive: true).Select(i => i.id)];
}
