using Core.Utility;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;
using Stylora.MakeOver.Eyelash;

namespace Stylora.CharacterNamespace.Shared;

/// <summary>
/// Dresses the character below it: one variant per clothing part by id, materials on eyes, eyebrows,
/// lips and skin, and the eyelashes through the eyelash creator on the same object.
/// </summary>
public class CharacterCustomizer : Behaviour
{
    private const int PaintLayerIndex = 1;
    private const string PaintTextureName = "_BaseMap";

    public CharactersDataHolder? charactersDataHolder;

    /// <summary>Kept for the dressing tools; dressing itself does not read it.</summary>
    public HairEyebrowMaterialRelationsData? hairEyebrowMaterialRelationsData;

    private CharacterCustomizationData? _selectedData;
    private Dictionary<CustomizationType, List<CharacterCustomizableItem>> _customizations = [];
    private bool _initialised;

    /// <summary>The outfit of the last <see cref="CustomizeCharacter"/>.</summary>
    internal CharacterCustomizationData? SelectedData => _selectedData;

    protected override void OnEnable()
    {
        // The table is built once while playing; dressing a whole outfit builds it again.
        if (!_initialised)
        {
            _initialised = true;
            Init();
        }
    }

    /// <summary>Applies the whole outfit of that type. Glasses and eyelashes are not part of an outfit.</summary>
    public void CustomizeCharacter(CharacterOutfitType outfitType)
    {
        SelectData(outfitType);
        Init();
        var data = _selectedData
            ?? throw new InvalidOperationException(
                $"Outfit data '{charactersDataHolder?.name}' has no outfit of type {outfitType} for the character '{name}'.");
        CustomizeHairs(data.hairId);
        CustomizeShirt(data.shirtId);
        CustomizePants(data.pantsId);
        CustomizeShoes(data.shoeId);
        CustomizeByChangingMaterial(CustomizationType.Iris, data.eyeMaterial);
        CustomizeByChangingMaterial(CustomizationType.Eyebrow, data.eyebrowMaterial);
        CustomizeLipsMaterial(data.lipMaterial);
        CustomizeLipsTexture();
        CustomizePaintableSkinMaterial();
        CustomizeSkin(data.bodyMaterial);
    }

    public void CustomizeHairs(string hairId) => CustomizeBySettingActive(CustomizationType.Hair, hairId);

    public void CustomizeShirt(string shirtId) => CustomizeBySettingActive(CustomizationType.Shirt, shirtId);

    public void CustomizePants(string pantId) => CustomizeBySettingActive(CustomizationType.Pants, pantId);

    public void CustomizeShoes(string shoeId) => CustomizeBySettingActive(CustomizationType.Shoe, shoeId);

    public void CustomizeGlasses(string glassesId) => CustomizeBySettingActive(CustomizationType.Glasses, glassesId);

    public void CustomizeIris(Material? material) => CustomizeByChangingMaterial(CustomizationType.Iris, material);

    public void CustomizeEyebrows(Material? material) => CustomizeByChangingMaterial(CustomizationType.Eyebrow, material);

    /// <summary>Puts the material first on every lip renderer, inactive ones included.</summary>
    public void CustomizeLipsMaterial(Material? targetMat)
    {
        foreach (var lip in GetComponentsInChildren<LipCustomizable>(includeInactive: true))
        {
            lip.RequireRenderer().sharedMaterial = targetMat;
        }
    }

    /// <summary>Puts the material first on every skin renderer, inactive ones included.</summary>
    public void CustomizeSkin(Material? targetMat)
    {
        foreach (var skin in GetComponentsInChildren<Skin>(includeInactive: true))
        {
            skin.RequireRenderer().sharedMaterial = targetMat;
        }
    }

    public void CustomiseEyelashes(EyelashType eyelashType)
    {
        var creator = RequireEyelashCreator();
        creator.SetEyelash(eyelashType, Direction.Right);
        creator.SetEyelash(eyelashType, Direction.Left);
    }

    public EyelashType GetCurrentEyelash() => RequireEyelashCreator().GetActiveEyelash();

    /// <summary>The id of the group's first item that is active in the hierarchy, or empty.</summary>
    public string GetActiveItemInCustomization(CustomizationType customizationType)
    {
        foreach (var item in _customizations[customizationType])
        {
            if (item.sceneObject.activeInHierarchy)
            {
                return item.id;
            }
        }

        return string.Empty;
    }

    private void SelectData(CharacterOutfitType outfitType)
    {
        var holder = charactersDataHolder
            ?? throw new InvalidOperationException($"The character customizer on '{name}' has no outfit data (charactersDataHolder).");
        _selectedData = holder.Get(outfitType);
    }

    private void Init()
    {
        _customizations = [];
        CollectCustomizations();
    }

    private void CollectCustomizations()
    {
        foreach (var item in GetComponentsInChildren<CharacterCustomizableItem>(includeInactive: true))
        {
            if (!_customizations.TryGetValue(item.customizationType, out var list))
            {
                list = [];
                _customizations.Add(item.customizationType, list);
            }

            list.Add(item);
        }
    }

    // A group the character has no items of fails with the table's missing-key error; an item of the
    // wrong class for the operation fails with an invalid cast.
    private void CustomizeBySettingActive(CustomizationType customizationType, string id)
    {
        RebuildWhenNotPlaying();
        foreach (var item in _customizations[customizationType])
        {
            ((CustomizableItemBySettingActive)item).Customize(id);
        }
    }

    private void CustomizeByChangingMaterial(CustomizationType customizationType, Material? material)
    {
        RebuildWhenNotPlaying();
        foreach (var item in _customizations[customizationType])
        {
            ((CustomizableItemByChangeMaterial)item).Customize(material);
        }
    }

    /// <summary>Rebuilds the paintable layer of every item of the group on the material.</summary>
    internal void CustomizeByChangingBrushMaterial(CustomizationType customizationType, Material? material)
    {
        RebuildWhenNotPlaying();
        foreach (var item in _customizations[customizationType])
        {
            ((CustomizableItemByBrushSetUp)item).Customize(material);
        }
    }

    private void CustomizePaintableSkinMaterial()
    {
        var acne = _selectedData?.acneMaterial;
        if (acne is not null)
        {
            RebuildPaintLayers(GetComponentsInChildren<Skin>(includeInactive: true), acne);
        }
    }

    private void CustomizeLipsTexture()
    {
        var flakes = _selectedData?.lipFlakeMaterial;
        if (flakes is not null)
        {
            RebuildPaintLayers(GetComponentsInChildren<LipCustomizable>(includeInactive: true), flakes);
        }
    }

    private static void RebuildPaintLayers(CharacterCustomizableItem[] items, Material material)
    {
        foreach (var item in items)
        {
            var paintable = item.GetComponent<PaintableTexture>();
            if (paintable is not null)
            {
                QX_Renderer_Material_BrushProceduralSetUpHelper.ChangeMaterial(
                    paintable, PaintLayerIndex, material, new PaintSlot(PaintLayerIndex, PaintTextureName));
            }
        }
    }

    // Not reachable in this game (a runtime is always playing); kept for tools that dress unplayed characters.
    private void RebuildWhenNotPlaying()
    {
        if (!Application.isPlaying)
        {
            Init();
        }
    }

    private CharacterEyelashCreator RequireEyelashCreator() =>
        GetComponent<CharacterEyelashCreator>()
        ?? throw new InvalidOperationException($"The character customizer on '{name}' needs a character eyelash creator on the same object.");
}
