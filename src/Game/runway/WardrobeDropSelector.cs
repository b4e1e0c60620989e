using System.Numerics;
using BaseProject.CoreExtras.DragAndDropMechanic;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.NearestObjectSelectorWhenTapped;

namespace PoseParty.Game.Runway;

/// <summary>
/// Drag and drop onto the model: a hit dresses the model at once in the item's garment while the item glides in;
/// a miss leaves the item where it fell. Picked items grow a little, so the player sees what is in hand.
/// </summary>
public sealed class WardrobeDropSelector : QX_DragAndDrop_DragAndDropObjectSelector
{
    private const float PickedScale = 1.2f;

    public CharacterCustomizer? customizer;
    private Vector3 _restScale = Vector3.One;

    /// <summary>Items dropped onto the model so far.</summary>
    public int Dressed { get; private set; }

    /// <summary>True when every item has been worn and the last glide has ended.</summary>
    public bool IsOutfitComplete => objectsToSelect.Count == 0;

    protected override void OnObjectSelected()
    {
        var picked = SelectedObject!.transform;
        _restScale = picked.localScale;
        picked.localScale = _restScale * PickedScale;
    }

    protected override void OnDroppedTarget()
    {
        var dropped = SelectedObject!;
        dropped.transform.localScale = _restScale;
        var item = dropped.GetComponent<WardrobeItem>();
        if (item is not null && customizer is not null)
        {
            item.DressOn(customizer);
        }

        Dressed++;
        Log.Info("Dressed " + (item?.itemId ?? dropped.name));
        base.OnDroppedTarget();
        // The glide shrinks the item into the model.
        Tweens.Scale(dropped.transform, 0.2f, dropAnimationDuration).SetUpdate(false);
    }

    protected override void OnDroppedWrongArea() => SelectedObject!.transform.localScale = _restScale;
}
