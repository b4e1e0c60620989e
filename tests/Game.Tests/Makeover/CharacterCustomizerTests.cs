/*
 * Checks how CharacterCustomizer dresses a character: it keeps a table of items grouped by
 * CustomizationType, shows the items of a group whose id matches and hides the rest, and puts
 * materials on eyes, eyebrows, lips and skin. CustomizeCharacter applies a whole outfit from the
 * data holder, while the other operations change one group. The tests build a model with
 * CharacterFixture inside a MakeoverWorld, then read the visible ids through Shown and the
 * renderer materials through Slots. Tests that need extra items leave out the customizer and add
 * it last, because it builds its table when enabled.
 */
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;
using Stylora.MakeOver.Eyelash;

namespace PoseParty.Game.Tests.Makeover;

public sealed class CharacterCustomizerTests
{
    [Theory]
    [InlineData(CharacterOutfitType.Character1, "Hair_01", "Shirt_01", "Pants_01", "Shoes_01")]
    [InlineData(CharacterOutfitType.Character2, "Hair_02", "Shirt_02", "Pants_02", "Shoes_02")]
    public void Dressing_by_outfit_shows_exactly_the_outfits_variant_of_each_part(
        CharacterOutfitType outfit, string hair, string shirt, string pants, string shoe)
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeCharacter(outfit);

        Assert.Equal([hair], c.Shown<Hair>());
        Assert.Equal([shirt], c.Shown<Shirt>());
        Assert.Equal([pants], c.Shown<Pants>());
        Assert.Equal([shoe], c.Shown<Shoe>());
        Assert.Equal(hair, c.Customizer.GetActiveItemInCustomization(CustomizationType.Hair));
        // The data list is in the order of the enumeration, one lower: Character1 is at index 0
        // and Character2 at index 1.
        Assert.Same(c.Outfits.characterData[(int)outfit - 1], c.Customizer.SelectedData);
    }

    [Fact]
    public void Dressing_puts_the_outfit_materials_on_eyes_eyebrows_lips_and_skin()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character1);

        // Eyes and eyebrows take the material as their own; lips and skin as the first shared one.
        Assert.Equal(["Eye_Blue"], CharacterFixture.Slots(c.EyeRight));
        Assert.Equal(["Eye_Blue"], CharacterFixture.Slots(c.EyeLeft));
        // Same rather than equal by name: the renderer holds the given material itself, not a
        // copy.
        Assert.Same(c.Mat("Eye_Blue"), c.EyeLeft.GetMaterialAt(0));
        Assert.Equal(["Brow_Dark"], CharacterFixture.Slots(c.Brow));
        // Just slot 0 is replaced. Slot 1 holds the paint layer and has to keep its place, since
        // the painting works on that index.
        Assert.Equal(["Lip_Red", "LipLayer"], CharacterFixture.Slots(c.Lips));
        Assert.Equal(["Skin_A", "SkinLayer"], CharacterFixture.Slots(c.Body));
        Assert.Equal(["Skin_A", "SkinLayer"], CharacterFixture.Slots(c.HiddenSkin));
    }

    [Fact]
    public void An_outfit_without_lip_flakes_or_acne_changes_no_paintable_texture()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character1);

        foreach (var r in new[] { c.Lips, c.Body, c.HiddenSkin })
        {
            var paint = r.GetComponent<PaintableTexture>()!;
            // Both stay null because Character1 brings no flakes or acne, so the paint surface is
            // not set up at all.
            Assert.Null(paint.material);
            Assert.Null(paint.texture);
            // The renderer's name tells which untouched layer to expect: names starting with
            // "Lips" have LipLayer, the skins SkinLayer.
            Assert.Equal(r.name.StartsWith("Lips", StringComparison.Ordinal) ? "LipLayer" : "SkinLayer", r.GetMaterialAt(1)!.name);
        }
    }

    [Fact]
    public void Lip_flakes_and_acne_rebuild_the_paint_layer_at_material_one()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character2);

        // Character2 replaces both slots: the base material at 0 and the paint layer at 1.
        Assert.Equal(["Lip_Pink", "LipFlake"], CharacterFixture.Slots(c.Lips));
        Assert.Equal(["Skin_B", "Acne"], CharacterFixture.Slots(c.Body));
        Assert.Equal(["Skin_B", "Acne"], CharacterFixture.Slots(c.HiddenSkin));
        var lipPaint = c.Lips.GetComponent<PaintableTexture>()!;
        Assert.Same(c.Mat("LipFlake"), lipPaint.material);
        // The surface must point at slot 1, where the flake material was just put; the cloner's
        // index has to agree with it.
        Assert.Equal(new PaintSlot(1, "_BaseMap"), lipPaint.slot);
        Assert.Equal(1, c.Lips.GetComponent<MaterialCloner>()!.index);

        // The skin's surface starts as a copy of the acne map, at its size.
        var skinPaint = c.Body.GetComponent<PaintableTexture>()!;
        Assert.Same(c.Mat("Acne"), skinPaint.material);
        Assert.Equal((4, 2), (skinPaint.width, skinPaint.height));
        // The surface is a texture of its own with the same pixels, so painting on it leaves the
        // acne map unchanged for the next use.
        Assert.NotSame(c.AcneTexture, skinPaint.texture);
        Assert.Equal(c.AcneTexture.GetPixels32(), skinPaint.texture!.GetPixels32());
    }

    [Fact]
    public void Paint_layers_are_skipped_on_lips_and_skin_without_a_paintable_texture()
    {
        using var world = new MakeoverWorld();
        // Character2 is used because it does bring flakes and acne: slot 0 changes as usual, while
        // slot 1 keeps its old layer and nothing fails.
        var c = CharacterFixture.Build(new CharacterShape { PaintLayers = false });

        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character2);

        Assert.Equal(["Lip_Pink", "LipLayer"], CharacterFixture.Slots(c.Lips));
        Assert.Equal(["Skin_B", "SkinLayer"], CharacterFixture.Slots(c.Body));
    }

    [Fact]
    public void An_empty_shirt_id_hides_every_shirt()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        // Character3 has an empty shirt id. That matches no item, so the group is hidden, and the
        // pants show that dressing went on afterwards.
        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character3);

        Assert.Empty(c.Shown<Shirt>());
        Assert.Equal(string.Empty, c.Customizer.GetActiveItemInCustomization(CustomizationType.Shirt));
        Assert.Equal(["Pants_03"], c.Shown<Pants>());
    }

    /// <summary>
    /// Ids are compared exactly: another letter case or a trailing space matches nothing, and then
    /// the whole group is hidden instead of keeping the previous hair.
    /// </summary>
    [Theory]
    [InlineData("Hair_02", new[] { "Hair_02" })]
    [InlineData("Hair_99", new string[0])]
    [InlineData("hair_02", new string[0])]
    [InlineData("Hair_02 ", new string[0])]
    [InlineData("", new string[0])]
    public void Showing_a_hair_by_id_hides_the_others_and_an_unknown_id_hides_all(string id, string[] shown)
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeHairs(id);

        Assert.Equal(shown, c.Shown<Hair>());
        // With nothing shown, the active item is an empty string rather than null.
        Assert.Equal(shown.FirstOrDefault() ?? string.Empty, c.Customizer.GetActiveItemInCustomization(CustomizationType.Hair));
    }

    [Fact]
    public void Items_that_share_an_id_are_all_shown()
    {
        using var world = new MakeoverWorld();
        // The customizer is held back so that the extra hair exists before the item table is
        // built.
        var c = CharacterFixture.Build(new CharacterShape { Customizer = false });
        c.Add<Hair>("Hair_02_Back", CustomizationType.Hair, "Hair_02");
        var customizer = c.Root.AddComponent<CharacterCustomizer>();

        customizer.CustomizeHairs("Hair_02");

        // Shown lists ids, not object names, so Hair_02 and Hair_02_Back both appear as "Hair_02".
        Assert.Equal(["Hair_02", "Hair_02"], c.Shown<Hair>());
    }

    [Fact]
    public void Each_group_operation_shows_only_its_own_group()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeShirt("Shirt_03");
        c.Customizer.CustomizePants("Pants_02");
        c.Customizer.CustomizeShoes("Shoes_01");
        c.Customizer.CustomizeGlasses("Glasses_02");

        // No hair operation was called, so the three hairs are still visible as the fixture left
        // them.
        Assert.Equal(["Hair_01", "Hair_02", "Hair_03"], c.Shown<Hair>());
        Assert.Equal(["Shirt_03"], c.Shown<Shirt>());
        Assert.Equal(["Pants_02"], c.Shown<Pants>());
        Assert.Equal(["Shoes_01"], c.Shown<Shoe>());
        Assert.Equal(["Glasses_02"], c.Shown<Glasses>());
        Assert.Equal("Glasses_02", c.Customizer.GetActiveItemInCustomization(CustomizationType.Glasses));
    }

    [Fact]
    public void Glasses_and_eyelashes_are_not_part_of_an_outfit()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        // Chosen before the outfit, so that a change or reset by CustomizeCharacter would show.
        c.Customizer.CustomizeGlasses("Glasses_01");

        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character2);

        Assert.Equal(["Glasses_01"], c.Shown<Glasses>());
        // Eyelash10 is what the lashes had before dressing; the missing log line confirms that no
        // eyelash was set in between.
        Assert.All(c.Lashes.Values, l => Assert.Equal(EyelashType.Eyelash10, l.CurrentEyelashType));
        Assert.Empty(world.InfoLines("Setting eyelash"));
    }

    [Fact]
    public void Iris_and_eyebrow_operations_put_the_material_on_every_item_of_their_group()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomizeIris(c.Mat("Eye_Violet"));
        c.Customizer.CustomizeEyebrows(c.Mat("Brow_Grey"));
        c.Customizer.CustomizeLipsMaterial(c.Mat("Lip_Coral"));
        c.Customizer.CustomizeSkin(c.Mat("Skin_C"));

        Assert.Equal(["Eye_Violet"], CharacterFixture.Slots(c.EyeLeft));
        Assert.Equal(["Eye_Violet"], CharacterFixture.Slots(c.EyeRight));
        Assert.Equal(["Brow_Grey"], CharacterFixture.Slots(c.Brow));
        // Lips and skin get the material at slot 0 and keep their paint layer, as they do when a
        // whole outfit is applied.
        Assert.Equal(["Lip_Coral", "LipLayer"], CharacterFixture.Slots(c.Lips));
        Assert.Equal(["Skin_C", "SkinLayer"], CharacterFixture.Slots(c.HiddenSkin));
    }

    [Fact]
    public void An_outfit_type_the_data_does_not_list_fails_before_anything_is_dressed()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        // A valid outfit first, so that the looks left after the failure can be told from the
        // starting state.
        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character1);

        var e = Assert.Throws<InvalidOperationException>(() => c.Customizer.CustomizeCharacter(CharacterOutfitType.Character9));

        // The message has to name both the requested type and the data object searched, so that a
        // missing entry can be traced.
        Assert.Contains("Character9", e.Message, StringComparison.Ordinal);
        Assert.Contains("FixtureOutfits", e.Message, StringComparison.Ordinal);
        // The failed search clears the selection, although the character still wears Character1.
        Assert.Null(c.Customizer.SelectedData);
        Assert.Equal(["Hair_01"], c.Shown<Hair>());
        Assert.Equal(["Eye_Blue"], CharacterFixture.Slots(c.EyeLeft));
    }

    [Fact]
    public void A_model_without_shoes_stops_the_outfit_after_the_pants()
    {
        using var world = new MakeoverWorld();
        // Without any shoe the table has no group for shoes, and looking that group up is what
        // fails.
        var c = CharacterFixture.Build(new CharacterShape { Shoes = false });

        Assert.Throws<KeyNotFoundException>(() => c.Customizer.CustomizeCharacter(CharacterOutfitType.Character1));

        // The failure shows the order of the steps: hair and pants are already changed, while eyes
        // and skin come after the shoes and still have their first materials. Nothing is rolled
        // back.
        Assert.Equal(["Hair_01"], c.Shown<Hair>());
        Assert.Equal(["Pants_01"], c.Shown<Pants>());
        Assert.Equal(["EyeDefault"], CharacterFixture.Slots(c.EyeLeft));
        Assert.Equal(["SkinBase", "SkinLayer"], CharacterFixture.Slots(c.Body));
        Assert.Throws<KeyNotFoundException>(() => c.Customizer.GetActiveItemInCustomization(CustomizationType.Shoe));
    }

    [Fact]
    public void An_item_of_the_wrong_class_for_its_group_fails_with_an_invalid_cast()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build(new CharacterShape { Customizer = false });
        // A Hair filed under Iris. The table groups by customizationType and not by class, so the
        // mistake stays unnoticed until the iris operation casts the item.
        c.Add<Hair>("StrayHair", CustomizationType.Iris, "Hair_04");
        var customizer = c.Root.AddComponent<CharacterCustomizer>();

        Assert.Throws<InvalidCastException>(() => customizer.CustomizeIris(c.Mat("Eye_Blue")));
    }

    [Fact]
    public void An_item_given_a_material_without_a_renderer_fails_with_its_name()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build(new CharacterShape { Customizer = false });
        c.Add<Eye>("GlassEye", CustomizationType.Iris, "Eye_3");
        var customizer = c.Root.AddComponent<CharacterCustomizer>();

        var e = Assert.Throws<InvalidOperationException>(() => customizer.CustomizeIris(c.Mat("Eye_Blue")));

        // The message gives the name of the scene object, not the id Eye_3, so it can be found in
        // the scene.
        Assert.Contains("'GlassEye'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_item_table_is_built_once_when_enabled_and_again_for_each_outfit()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        // The customizer is already enabled here, so its table does not contain this hair.
        var late = c.Add<Hair>("Hair_04", CustomizationType.Hair, "Hair_04");

        // While playing a group operation keeps the table it has: the late hair is not touched.
        c.Customizer.CustomizeHairs("Hair_02");
        Assert.True(late.sceneObject.activeSelf);
        Assert.Equal(["Hair_02", "Hair_04"], c.Shown<Hair>());

        // Applying an outfit builds the table anew. The late hair is now in it and is hidden with
        // the others that do not match.
        c.Customizer.CustomizeCharacter(CharacterOutfitType.Character1);
        Assert.Equal(["Hair_01"], c.Shown<Hair>());
    }

    [Fact]
    public void Eyelashes_are_set_on_both_eyes_and_read_back()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();

        c.Customizer.CustomiseEyelashes(EyelashType.Eyelash7);

        Assert.Equal(EyelashType.Eyelash7, c.Customizer.GetCurrentEyelash());
        // The right eye is handled before the left, and each one logs its own line.
        Assert.Equal(["Setting eyelash for Eyelash7Right", "Setting eyelash for Eyelash7Left"], world.InfoLines("Setting eyelash"));
        foreach (var side in new[] { "R", "L" })
        {
            // Eyelash7 belongs to the long mesh: the short one is switched off, and the material
            // goes on the long one, on both sides.
            Assert.False(c.Lashes[$"Lashes_{side}_Short"].IsActive());
            Assert.True(c.Lashes[$"Lashes_{side}_Long"].IsActive());
            Assert.Same(c.Mat("Lash7"), c.Lashes[$"Lashes_{side}_Long"].GetComponent<Renderer>()!.GetMaterialAt(0));
        }
    }

    [Fact]
    public void Missing_data_or_eyelash_creator_is_named()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build(new CharacterShape { Customizer = false });
        // Added without data holder or eyelash creator. Adding it must not fail; the error comes
        // from the operation that needs the missing part, and its message names that part.
        var customizer = c.Root.AddComponent<CharacterCustomizer>();

        var noData = Assert.Throws<InvalidOperationException>(() => customizer.CustomizeCharacter(CharacterOutfitType.Character1));
        var noCreator = Assert.Throws<InvalidOperationException>(() => customizer.CustomiseEyelashes(EyelashType.Eyelash1));

        Assert.Contains("charactersDataHolder", noData.Message, StringComparison.Ordinal);
        Assert.Contains("eyelash creator", noCreator.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Type and id must both match. "HAIR_01" differs in case and "Hair_0" is just a prefix, so
    /// neither is accepted.
    /// </summary>
    [Theory]
    [InlineData(CustomizationType.Hair, "Hair_01", true)]
    [InlineData(CustomizationType.Shirt, "Hair_01", false)]
    [InlineData(CustomizationType.Hair, "HAIR_01", false)]
    [InlineData(CustomizationType.Hair, "Hair_0", false)]
    public void An_item_can_be_customized_for_its_own_type_and_exact_id(CustomizationType type, string id, bool expected)
    {
        using var world = new MakeoverWorld();
        var item = new SceneObject("Hair_01").AddComponent<Hair>();
        item.customizationType = CustomizationType.Hair;
        item.id = "Hair_01";

        Assert.Equal(expected, item.CanCustomize(type, id));
    }

    [Fact]
    public void A_new_item_has_the_placeholder_id_and_brush_defaults()
    {
        using var world = new MakeoverWorld();
        var o = new SceneObject("Fresh");

        Assert.Equal("give it a unique id", o.AddComponent<Shoe>().id);
        var skin = o.AddComponent<Skin>();
        // The default slot is 1 with "_BaseMap", the same place where the acne test finds its
        // paint surface.
        Assert.Equal((1, "_BaseMap"), (skin.targetIndex, skin.materialName));
        var record = new CharacterCustomizationData();
        // A new record has an empty shirt id, which hides the shirts when applied, while its hair
        // id is the text "Hair".
        Assert.Equal(("Hair", "", CharacterOutfitType.None), (record.hairId, record.shirtId, record.outfitType));
    }

    [Fact]
    public void A_brush_item_rebuilds_its_paint_layer_on_its_own_slot()
    {
        using var world = new MakeoverWorld();
        var c = CharacterFixture.Build();
        var skin = c.Body.GetComponent<Skin>()!;
        // Slot 0 is chosen because it differs from slot 1, where the brush material goes; with the
        // default of 1 the two could not be told apart.
        skin.targetIndex = 0;
        skin.materialName = "_Mask";

        c.Customizer.CustomizeByChangingBrushMaterial(CustomizationType.Body, c.Mat("Tattoo"));

        // The material always goes to slot 1; the surface reads the item's own slot.
        Assert.Equal(["SkinBase", "Tattoo"], CharacterFixture.Slots(c.Body));
        var paint = c.Body.GetComponent<PaintableTexture>()!;
        Assert.Equal(new PaintSlot(0, "_Mask"), paint.slot);
        // The surface takes the material found at slot 0, which is SkinBase, and not the Tattoo
        // that was just passed in.
        Assert.Same(c.Mat("SkinBase"), paint.material);
    }
}
