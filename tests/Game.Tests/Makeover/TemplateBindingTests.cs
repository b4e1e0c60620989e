/*
 * Loads a whole character from JSON on disk and checks that its components are bound, dressed and
 * linked as the template says. The constructor writes the template and its assets into a temporary
 * folder, which the MakeoverWorld then uses as its assets root, and Dispose deletes it.
 * Instantiating the template is enough to dress the character, because DressOnLoad picks the
 * outfit from the data holder. The names in the template, the asset files and the assertions have
 * to agree, so a change to one needs the others changed too.
 */
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;
using Stylora.MakeOver.Eyelash;

namespace PoseParty.Game.Tests.Makeover;

/// <summary>The makeover components as designers write them in a character template.</summary>
public sealed class TemplateBindingTests : IDisposable
{
    /// <summary>
    /// Values starting with "@" name an asset by its path without the extension, and values
    /// starting with "#" name another node by its "id", as "#lr" does for Lash_R. The renderers
    /// begin with the Plain material, so any other name found later was put there by the dressing.
    /// </summary>
    private const string Character = """
        { "name": "Probe",
          "components": [
            { "type": "CharacterEyelashCreator", "eyelashData": "@Resources/Lashes", "rightEyelash": "#lr", "leftEyelash": "#ll" },
            { "type": "CharacterCustomizer", "charactersDataHolder": "@Resources/Outfits", "hairEyebrowMaterialRelationsData": "@Resources/Brows" },
            { "type": "DressOnLoad", "outfitType": "Character2" } ],
          "children": [
            { "name": "Hair_01", "components": [ { "type": "Hair", "customizationType": "Hair", "id": "Hair_01", "hairType": "Hair1" } ] },
            { "name": "Hair_02", "components": [ { "type": "Hair", "customizationType": "Hair", "id": "Hair_02", "hairType": "Hair2" } ] },
            { "name": "Shirt_01", "components": [ { "type": "Shirt", "customizationType": "Shirt", "id": "Shirt_01", "clothesType": "Cloth1" } ] },
            { "name": "Pants_01", "components": [ { "type": "Pants", "customizationType": "Pants", "id": "Pants_01" } ] },
            { "name": "Shoes_01", "components": [ { "type": "Shoe", "customizationType": "Shoe", "id": "Shoes_01" } ] },
            { "name": "Glasses_01", "active": false,
              "components": [ { "type": "Glasses", "customizationType": "Glasses", "id": "Glasses_01", "glassesType": "Glasses2" } ] },
            { "name": "Eye", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["@Resources/M/Plain"] },
                                            { "type": "Eye", "customizationType": "Iris", "id": "Eye" } ] },
            { "name": "Brow", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["@Resources/M/Plain"] },
                                             { "type": "Eyebrow", "customizationType": "Eyebrow", "id": "Brow" } ] },
            { "name": "Lips", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["@Resources/M/Plain", "@Resources/M/Plain"] },
                                             { "type": "LipCustomizable", "customizationType": "Lip", "id": "Lips" },
                                             { "type": "MaterialCloner", "index": 0 },
                                             { "type": "PaintableTexture", "slot": { "index": 0, "textureName": "_MainTex" } } ] },
            { "name": "Body", "components": [ { "type": "MeshRenderer", "sharedMaterials": ["@Resources/M/Plain", "@Resources/M/Plain"] },
                                             { "type": "Skin", "customizationType": "Body", "id": "Body", "targetIndex": 1, "materialName": "_BaseMap" } ] },
            { "id": "lr", "name": "Lash_R", "components": [ { "type": "MeshRenderer" },
                                                           { "type": "EyelashContainer", "containerType": "Long", "direction": "Right" } ] },
            { "id": "ll", "name": "Lash_L", "components": [ { "type": "MeshRenderer" },
                                                           { "type": "EyelashContainer", "containerType": "Short", "direction": "Left" } ] } ] }
        """;

    /// <summary>
    /// The random part keeps test runs from sharing a folder; xUnit builds a new instance for each
    /// test, so the files are also fresh each time.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "poseparty-makeover-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Everything is written here because the files have to exist before a test opens its world on
    /// the folder.
    /// </summary>
    public TemplateBindingTests()
    {
        Write("Templates/Probe.json", Character);
        foreach (var m in new[] { "Plain", "Eye", "Brow", "Lip", "Flake", "Body", "Lash" })
        {
            // The materials are identical apart from the file name, and that name is what the
            // assertions read back, since the JSON holds none. The doubled dollar sign lets single
            // braces stand as plain JSON.
            Write($"Resources/M/{m}.json", $$"""{ "type": "Material", "colors": [ { "name": "_BaseColor", "value": "#808080FF" } ] }""");
        }

        // The outfit type matches the one in DressOnLoad. Choosing Hair_02, the second hair,
        // proves that the data decides and not the order of the children, and no glasses are
        // named.
        Write("Resources/Outfits.json", """
            { "type": "CharactersDataHolder", "characterData": [
              { "characterName": "Probe", "outfitType": "Character2", "hairId": "Hair_02", "shirtId": "Shirt_01", "pantsId": "Pants_01",
                "shoeId": "Shoes_01", "bodyMaterial": "@Resources/M/Body", "eyebrowMaterial": "@Resources/M/Brow",
                "eyeMaterial": "@Resources/M/Eye", "lipMaterial": "@Resources/M/Lip", "lipFlakeMaterial": "@Resources/M/Flake" } ] }
            """);
        // Only a default is given, with no hair-specific relation, so the lookup for Hair_02 has
        // to fall back to Brow.
        Write("Resources/Brows.json", """{ "type": "HairEyebrowMaterialRelationsData", "defaultMat": "@Resources/M/Brow" }""");
        // Eyelash2 asks for a Long container, and in the template only the right lash is Long.
        Write("Resources/Lashes.json", """
            { "type": "EyelashData", "eyelashData": [ { "eyelashType": "Eyelash2", "material": "@Resources/M/Lash", "containerType": "Long" } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_character_template_binds_and_is_dressed_as_it_is_made()
    {
        using var world = new MakeoverWorld(assetsRoot: _root);

        var probe = Templates.Instantiate("Probe");

        // Checked first, so that a binding problem that was logged shows up before the assertions
        // that would fail because of it.
        Assert.Empty(world.Log.Lines(LogLevel.Error));
        var customizer = probe.GetComponent<CharacterCustomizer>()!;
        Assert.Equal("Hair_02", customizer.GetActiveItemInCustomization(CustomizationType.Hair));
        Assert.Equal(HairType.Hair2, probe.GetComponentsInChildren<Hair>(includeInactive: true)[1].hairType);
        // The glasses are inactive in the template and absent from the outfit, and an empty
        // customization reads as an empty string, not null.
        Assert.Equal(string.Empty, customizer.GetActiveItemInCustomization(CustomizationType.Glasses));
        Assert.Equal("Brow", customizer.hairEyebrowMaterialRelationsData!.GetEyebrowMaterialForHair("Hair_02")!.name);
        Assert.Equal("Eye", Renderer("Eye").GetMaterialAt(0)!.name);
        Assert.Equal(["Lip", "Flake"], CharacterFixture.Slots(Renderer("Lips")));
        // The body material lands in slot 0 and slot 1 keeps Plain, so the Skin's targetIndex of 1
        // does not decide where the outfit's body material goes.
        Assert.Equal(["Body", "Plain"], CharacterFixture.Slots(Renderer("Body")));
        var lips = Renderer("Lips").GetComponent<PaintableTexture>()!;
        // The template had the paint on slot 0 with "_MainTex". Dressing moves it to slot 1, where
        // the flake material now is, and the cloner's index has to follow from 0 to 1.
        Assert.Equal(new PaintSlot(1, "_BaseMap"), lips.slot);
        Assert.Equal(1, Renderer("Lips").GetComponent<MaterialCloner>()!.index);

        customizer.CustomiseEyelashes(EyelashType.Eyelash2);

        var creator = probe.GetComponent<CharacterEyelashCreator>()!;
        // This succeeds only if the "#lr" reference was resolved to the node itself.
        Assert.Equal("Lash_R", creator.GetEyelashTransformFor(Direction.Right)!.name);
        // The container type decides: Lash_R is Long and is shown, while Lash_L is Short and is
        // switched off.
        Assert.True(Renderer("Lash_R").enabled);
        Assert.False(Renderer("Lash_L").enabled);
        Assert.Equal(EyelashType.Eyelash2, customizer.GetCurrentEyelash());

        // Looks the child up by name under the probe; a misspelt name ends in a null reference
        // exception, not in a failed assertion.
        Renderer Renderer(string child) => probe.transform.Find(child)!.sceneObject.GetComponent<Renderer>()!;
    }

    /// <summary>
    /// Creates the folders on the way, so callers can name nested files in any order.
    /// </summary>
    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
