using System.Numerics;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Runway;

/// <summary>What a draggable garment puts on the model: one item id of one customizer group.</summary>
public sealed class WardrobeItem : Behaviour
{
    public CustomizationType customizationType = CustomizationType.Shirt;
    public string itemId = string.Empty;

    /// <summary>The model's bone this garment is dropped on (and whose place glows while it is carried).</summary>
    public Transform? place;

    /// <summary>From the bone to the middle of the place the garment covers, in world axes.</summary>
    public Vector3 placeOffset;

    /// <summary>The size of the glow over that place.</summary>
    public float placeSize = 0.5f;

    /// <summary>The middle of the garment's place on the model.</summary>
    public Vector3 PlacePoint => (place?.position ?? transform.position) + placeOffset;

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
