using PoseParty.Engine;

namespace PoseParty.Game.Wardrobe;

/// <summary>A button that opens the shop of the UI scene (the shop lives in another scene than the level's buttons).</summary>
public sealed class WardrobeShopButton : Behaviour
{
    /// <summary>Button target.</summary>
    public void Open() => WardrobeShop.Current?.Open();
}
