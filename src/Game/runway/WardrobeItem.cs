using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Runway;

/// <summary>What a draggable garment puts on the model: one item id of one customizer group.</summary>
public sealed class WardrobeItem : Behaviour
{
    public CustomizationType customizationType = CustomizationType.Shirt;
    public string itemId = string.Empty;

    /// <summary>Dresses the model in this item through its customizer.</summary>
    public void DressOn(CharacterCustomizer customizer)
    {
        if (!ClothingGroups.Show(customizer, customizationType, itemId))
        {
            throw new InvalidOperationException(
                $"The wardrobe item '{name}' has the group {customizationType}, which is not worn by dragging.");
        }
    }
}
