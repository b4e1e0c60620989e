using Stylora.CharacterNamespace.Shared.Enums;

namespace Stylora.CharacterNamespace.Shared;

/// <summary>The groups a character wears one variant of by id (hair, shirt, pants, shoes, glasses).</summary>
public static class ClothingGroups
{
    /// <summary>Shows the item of that id in its group; false (changing nothing) for a group not worn by id.</summary>
    public static bool Show(CharacterCustomizer customizer, CustomizationType group, string itemId)
    {
        switch (group)
        {
            case CustomizationType.Hair:
                customizer.CustomizeHairs(itemId);
                return true;
            case CustomizationType.Shirt:
                customizer.CustomizeShirt(itemId);
                return true;
            case CustomizationType.Pants:
                customizer.CustomizePants(itemId);
                return true;
            case CustomizationType.Shoe:
                customizer.CustomizeShoes(itemId);
                return true;
            case CustomizationType.Glasses:
                customizer.CustomizeGlasses(itemId);
                return true;
            default:
                return false;
        }
    }
}
