using PoseParty.Engine;

namespace PoseParty.Game.Wardrobe;

/// <summary>One card place of the shop's grid; the shop fills it with the card of its page.</summary>
public sealed class WardrobeCardSlot : Behaviour
{
    public WardrobeShop? shop;
    public int index;
    public Image? background;
    public Image? picture;
    public Text? title;
    public Text? price;
    public Text? mark;

    /// <summary>Button target: selects this place's card.</summary>
    public void Select() => shop?.SelectSlot(index);
}
