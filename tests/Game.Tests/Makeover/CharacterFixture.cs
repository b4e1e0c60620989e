/*
 * Builds one small character scene in code and keeps handles to its parts, so that makeover tests
 * can dress it and look at the result. Build is the way in, and the private constructor makes the
 * body parts first, then the eyelash and outfit data, and last the components that work on them.
 * Materials come from one cache by name, so a test can ask for the same name later and compare by
 * reference with what a renderer slot holds. Shown reads which items are visible in the hierarchy
 * and Slots reads material names, and neither changes the character.
 */
using Core.Utility;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;
using Stylora.MakeOver.Eyelash;

namespace PoseParty.Game.Tests.Makeover;

/// <summary>Which parts the code-built character has.</summary>
internal sealed record CharacterShape
{
    /// <summary>
    /// False leaves out the shoe variants only. The outfits still name Shoes_01 and Shoes_02, so
    /// dressing then asks for shoe ids that the model lacks.
    /// </summary>
    public bool Shoes { get; init; } = true;

    /// <summary>
    /// False skips the paint set-up on lips, body and arms, but their renderers keep both
    /// materials, so slot 1 is still there.
    /// </summary>
    public bool PaintLayers { get; init; } = true;

    /// <summary>Adds the customizer and eyelash creator on the root (the last components made).</summary>
    public bool Customizer { get; init; } = true;
}

/// <summary>
/// A small character model built in code: hair, shirt, pants, shoe and glasses variants with ids, two eyes,
/// eyebrows, lips and skin with a paint layer at material 1, and a short and a long eyelash on each eye.
/// Every variant starts shown, as a model does before it is dressed.
/// </summary>
internal sealed class CharacterFixture
{
    /// <summary>
    /// Names are compared ordinally, so "lash1" and "Lash1" are two materials. The cache belongs to
    /// one fixture, and two characters never share an instance through it.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    private CharacterFixture(CharacterShape shape, Transform? parent)
    {
        Root = new SceneObject("Character", parent);
        var hairs = Child(Root, "Hairs");
        foreach (var id in new[] { "Hair_01", "Hair_02", "Hair_03" })
        {
            Variant<Hair>(hairs, id, CustomizationType.Hair);
        }

        var clothes = Child(Root, "Clothes");
        foreach (var id in new[] { "Shirt_01", "Shirt_02", "Shirt_03" })
        {
            Variant<Shirt>(clothes, id, CustomizationType.Shirt);
        }

        foreach (var id in new[] { "Pants_01", "Pants_02", "Pants_03" })
        {
            Variant<Pants>(clothes, id, CustomizationType.Pants);
        }

        if (shape.Shoes)
        {
            foreach (var id in new[] { "Shoes_01", "Shoes_02" })
            {
                Variant<Shoe>(clothes, id, CustomizationType.Shoe);
            }
        }

        foreach (var id in new[] { "Glasses_01", "Glasses_02" })
        {
            Variant<Glasses>(clothes, id, CustomizationType.Glasses);
        }

        var head = Child(Root, "Head");
        // Both eyes get the same EyeDefault instance, since Mat returns the cached one for a
        // repeated name.
        EyeRight = Item<Eye>(head, "Eye_R", CustomizationType.Iris, Mat("EyeDefault"));
        EyeLeft = Item<Eye>(head, "Eye_L", CustomizationType.Iris, Mat("EyeDefault"));
        Brow = Item<Eyebrow>(head, "Eyebrows", CustomizationType.Eyebrow, Mat("BrowDefault"));
        // The order of the materials is the slot order: LipBase is slot 0 and LipLayer is slot 1,
        // the slot that the paint set-up below refers to.
        Lips = Item<LipCustomizable>(head, "Lips", CustomizationType.Lip, Mat("LipBase"), Mat("LipLayer"));
        Body = Item<Skin>(Root, "Body", CustomizationType.Body, Mat("SkinBase"), Mat("SkinLayer"));

        // A hidden part still belongs to the character and is dressed with it.
        var sleeve = Child(Root, "Sleeve");
        // Switching the parent off makes Arms inactive in the hierarchy, so Shown leaves it out,
        // although it can still be reached through HiddenSkin.
        sleeve.SetActive(false);
        HiddenSkin = Item<Skin>(sleeve, "Arms", CustomizationType.Body, Mat("SkinBase"), Mat("SkinLayer"));
        if (shape.PaintLayers)
        {
            foreach (var r in new[] { Lips, Body, HiddenSkin })
            {
                // The slot number must match the position of the layer material given to Item
                // above. Index 1 is the second material, such as SkinLayer on the body.
                QX_Renderer_Material_BrushProceduralSetUpHelper.SetUp(r.sceneObject, new PaintSlot(1, Material.BaseMap));
            }
        }

        // One container for each pairing of eye and shape. The object name is also the key in
        // Lashes, so renaming one here breaks the tests that look it up.
        foreach (var (objName, direction, type) in new[]
        {
            ("Lashes_R_Short", Direction.Right, EyelashContainerType.Short),
            ("Lashes_R_Long", Direction.Right, EyelashContainerType.Long),
            ("Lashes_L_Short", Direction.Left, EyelashContainerType.Short),
            ("Lashes_L_Long", Direction.Left, EyelashContainerType.Long),
        })
        {
            var o = Child(head, objName);
            o.AddComponent<MeshFilter>().primitive = PrimitiveType.Cube;
            o.AddComponent<MeshRenderer>().sharedMaterial = Mat("LashDefault");
            var c = o.AddComponent<EyelashContainer>();
            c.direction = direction;
            c.containerType = type;
            Lashes[objName] = c;
        }

        EyelashData = new EyelashData { name = "FixtureLashes" };
        for (var i = 0; i < 10; i++)
        {
            // The cast relies on the enum values running from 0 in style order. For i = 7 it gives
            // Eyelash8 with material Lash8 and the long shape, while i = 4 gives Eyelash5 with
            // Lash5, the last short one.
            var type = (EyelashType)i;
            EyelashData.eyelashData.Add(new EyelashDatum(type, Mat("Lash" + (i + 1)))
            {
                containerType = i < 5 ? EyelashContainerType.Short : EyelashContainerType.Long,
            });
        }

        Outfits = new CharactersDataHolder { name = "FixtureOutfits" };
        // This outfit sets neither a lip flake nor an acne material, and the next one sets both,
        // so tests can dress with and without the layers.
        Outfits.characterData.Add(Outfit(CharacterOutfitType.Character1, "Hair_01", "Shirt_01", "Pants_01", "Shoes_01", "Skin_A", "Eye_Blue", "Brow_Dark", "Lip_Red"));
        var withLayers = Outfit(CharacterOutfitType.Character2, "Hair_02", "Shirt_02", "Pants_02", "Shoes_02", "Skin_B", "Eye_Green", "Brow_Blonde", "Lip_Pink");
        withLayers.lipFlakeMaterial = Mat("LipFlake");
        withLayers.acneMaterial = Mat("Acne");
        Outfits.characterData.Add(withLayers);
        Outfits.characterData.Add(Outfit(CharacterOutfitType.Character3, "Hair_03", string.Empty, "Pants_03", "Shoes_01", "Skin_A", "Eye_Blue", "Brow_Dark", "Lip_Red"));

        // The acne layer carries a small texture, so the paint surface has something to copy.
        AcneTexture = new Texture2D(4, 2) { name = "AcneMap" };
        // A 4 by 2 texture has 8 pixels. Red runs from 0 to 7 * 30 = 210, which fits a byte and
        // gives each pixel its own colour, so a shifted or flipped copy can be noticed.
        for (var i = 0; i < 8; i++)
        {
            AcneTexture.pixelData[i] = new Color32((byte)(i * 30), 10, 200, 255);
        }

        // Mat returns the instance already stored in the second outfit, so a texture set now
        // reaches that outfit too.
        Mat("Acne").SetTexture(Material.BaseMap, AcneTexture);

        if (shape.Customizer)
        {
            Eyelashes = Root.AddComponent<CharacterEyelashCreator>();
            Eyelashes.eyelashData = EyelashData;
            // The short container of each eye serves as its anchor, which a test reads back
            // through GetEyelashTransformFor.
            Eyelashes.rightEyelash = Lashes["Lashes_R_Short"].transform;
            Eyelashes.leftEyelash = Lashes["Lashes_L_Short"].transform;
            Customizer = Root.AddComponent<CharacterCustomizer>();
            Customizer.charactersDataHolder = Outfits;
        }
    }

    public SceneObject Root { get; }

    /// <summary>
    /// Stays null, despite its type, when the shape asks for no customizer. The same holds for
    /// Eyelashes, and such a test has to add the components itself.
    /// </summary>
    public CharacterCustomizer Customizer { get; } = null!;

    public CharacterEyelashCreator Eyelashes { get; } = null!;

    public CharactersDataHolder Outfits { get; }

    public EyelashData EyelashData { get; }

    public Texture2D AcneTexture { get; }

    public MeshRenderer EyeRight { get; }

    public MeshRenderer EyeLeft { get; }

    public MeshRenderer Brow { get; }

    public MeshRenderer Lips { get; }

    public MeshRenderer Body { get; }

    public MeshRenderer HiddenSkin { get; }

    /// <summary>
    /// The initializer runs before the constructor body, which fills this by object name.
    /// </summary>
    public Dictionary<string, EyelashContainer> Lashes { get; } = new(StringComparer.Ordinal);

    public static CharacterFixture Build(CharacterShape? shape = null, Transform? parent = null) => new(shape ?? new CharacterShape(), parent);

    /// <summary>The fixture's material of that name, made on first use.</summary>
    public Material Mat(string name)
    {
        // An unknown name makes a new material and does not fail, so a misspelt name in a test
        // shows up only as a failed reference comparison.
        if (!_materials.TryGetValue(name, out var m))
        {
            m = new Material { name = name };
            _materials[name] = m;
        }

        return m;
    }

    /// <summary>Names of the shown items of a group, in hierarchy order.</summary>
    public string[] Shown<T>() where T : CharacterCustomizableItem =>
        Root.GetComponentsInChildren<T>(includeInactive: true).Where(i => i.sceneObject.activeInHierarchy).Select(i => i.id).ToArray();

    /// <summary>
    /// Adds an item after the character is built, under the root unless a parent is given. Object
    /// name and id are separate here, whereas Variant uses one string for both, so a test can
    /// repeat an id under another name. No renderer is added.
    /// </summary>
    public T Add<T>(string objName, CustomizationType type, string id, Transform? parent = null) where T : CharacterCustomizableItem, new()
    {
        var o = new SceneObject(objName, parent ?? Root.transform);
        var item = o.AddComponent<T>();
        item.customizationType = type;
        item.id = id;
        return item;
    }

    /// <summary>Material names in the renderer's slots, without copying anything.</summary>
    public static string[] Slots(Renderer r) => Enumerable.Range(0, r.materialCount).Select(i => r.GetMaterialAt(i)?.name ?? "<none>").ToArray();

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.transform);

    private static void Variant<T>(SceneObject parent, string id, CustomizationType type) where T : CharacterCustomizableItem, new()
    {
        var o = Child(parent, id);
        var item = o.AddComponent<T>();
        item.customizationType = type;
        item.id = id;
    }

    /// <summary>
    /// The renderer gets its materials before the item component is added, and the renderer is
    /// returned because tests check its slots. The name doubles as the item's id.
    /// </summary>
    private static MeshRenderer Item<T>(SceneObject parent, string name, CustomizationType type, params Material[] materials)
        where T : CharacterCustomizableItem, new()
    {
        var o = Child(parent, name);
        o.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        var item = o.AddComponent<T>();
        item.customizationType = type;
        item.id = name;
        return r;
    }

    /// <summary>
    /// The strings go by position: the first four are variant ids stored as they are, the last four
    /// are material names turned into materials by Mat. The two optional layer materials are left
    /// unset for the caller to add.
    /// </summary>
    private CharacterCustomizationData Outfit(
        CharacterOutfitType type, string hair, string shirt, string pants, string shoe, string body, string eye, string brow, string lip) =>
        new()
        {
            characterName = type.ToString(),
            outfitType = type,
            hairId = hair,
            shirtId = shirt,
            pantsId = pants,
            shoeId = shoe,
            bodyMaterial = Mat(body),
            eyeMaterial = Mat(eye),
            eyebrowMaterial = Mat(brow),
            lipMaterial = Mat(lip),
        };
}
