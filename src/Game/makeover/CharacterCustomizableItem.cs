using Core.Utility;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;

namespace Stylora.CharacterNamespace.Shared;

/// <summary>A part of a character model that dressing can change. Its group is the designers' type field.</summary>
public class CharacterCustomizableItem : Component
{
    public CustomizationType customizationType;

    /// <summary>Compared exactly (case-sensitive) with the ids of the outfit records.</summary>
    public string id = "give it a unique id";

    public bool CanCustomize(CustomizationType targetType, string idToCustomize) =>
        targetType == customizationType && string.Equals(idToCustomize, id, StringComparison.Ordinal);

    /// <summary>The renderer of the item's own object; dressing expects one on every item it gives a material.</summary>
    internal Renderer RequireRenderer() =>
        GetComponent<Renderer>()
        ?? throw new InvalidOperationException($"Customizable item '{name}' ({customizationType}, id \"{id}\") has no renderer on its object.");
}

/// <summary>A variant that is shown only while its id is the chosen one.</summary>
public class CustomizableItemBySettingActive : CharacterCustomizableItem
{
    public void Customize(string activeId) => sceneObject.SetActive(string.Equals(id, activeId, StringComparison.Ordinal));
}

/// <summary>An item whose renderer takes the chosen material.</summary>
public class CustomizableItemByChangeMaterial : CharacterCustomizableItem
{
    // The game has no editing host, so this is always the running game's branch: the renderer's own material.
    public void Customize(Material? material) => RequireRenderer().material = material;
}

/// <summary>An item whose paintable texture is rebuilt on the chosen material.</summary>
public class CustomizableItemByBrushSetUp : CharacterCustomizableItem
{
    public int targetIndex = 1;
    public string materialName = "_BaseMap";

    public void Customize(Material? material)
    {
        var paintable = GetComponent<PaintableTexture>();
        if (paintable is not null)
        {
            QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(paintable, 1, material, new PaintSlot(targetIndex, materialName));
        }
    }
}

public class Hair : CustomizableItemBySettingActive
{
    /// <summary>A note for the designers; dressing goes by id.</summary>
    public HairType hairType;
}

public class Shirt : CustomizableItemBySettingActive
{
    /// <summary>A note for the designers; dressing goes by id.</summary>
    public ClothesType clothesType;
}

public class Pants : CustomizableItemBySettingActive
{
}

public class Shoe : CustomizableItemBySettingActive
{
}

public class Glasses : CustomizableItemBySettingActive
{
    /// <summary>A note for the designers; dressing goes by id.</summary>
    public GlassesType glassesType;
}

/// <summary>An iris renderer.</summary>
public class Eye : CustomizableItemByChangeMaterial
{
}

public class Eyebrow : CustomizableItemByChangeMaterial
{
}

/// <summary>Marks a lip renderer; its paintable layer (material 1) carries the lip flakes.</summary>
public class LipCustomizable : CustomizableItemByChangeMaterial
{
}

/// <summary>Marks a skin renderer; its paintable layer (material 1) carries the acne.</summary>
public class Skin : CustomizableItemByBrushSetUp
{
}
