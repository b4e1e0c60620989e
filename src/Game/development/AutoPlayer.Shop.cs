/*
 * Runs the shop visit as a small state machine that EndOfLevel steps once per call after a win,
 * before it makes the panel's choice. While VisitShop returns true, EndOfLevel returns early, so
 * the choice waits until the visit is over. Each step makes at most one press and sets the shared
 * _wait, which Read counts down before the next step. BeginLevel puts _shopStep back to None for
 * each new level.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Development;

/// <summary>The autoplay's shop visits: after every fourth level it buys the cheapest outfit it can afford and wears it.</summary>
public sealed partial class AutoPlayer
{
    private const int LevelsPerShopVisit = 4;

    private enum ShopStep
    {
        None = 0,
        Opened = 1,
        Bought = 2,
        Worn = 3,
        Done = 4,
    }

    private ShopStep _shopStep;
    /// <summary>
    /// Kept from the buying press to the next step, which looks the id up in the wardrobe record.
    /// </summary>
    private string _shopTarget = string.Empty;

    /// <summary>The outfit ids the autoplay bought, in order.</summary>
    public List<string> ShopPurchases { get; } = [];

    /// <summary>The cheapest card not owned whose price the balance exceeds, with its position in the list; null when none.</summary>
    public static (WardrobeCard Card, int Index)? CheapestAffordable(WardrobeCardList list, QX_Wardrobe_WardrobeSaveData record, int balance)
    {
        (WardrobeCard Card, int Index)? best = null;
        for (var i = 0; i < list.cards.Count; i++)
        {
            var card = list.cards[i];
            if (card is null || Wardrobe.Wardrobe.Owns(record, card.itemId) || !Wardrobe.Wardrobe.CanAfford(balance, card.price))
            {
                continue;
            }

            // The strict comparison keeps the earlier card when prices tie: with prices 50, 30, 30
            // the result is index 1.
            if (best is null || card.price < best.Value.Card.price)
            {
                best = (card, i);
            }
        }

        return best;
    }

    /// <summary>One step of a shop visit through the real buttons; false once the visit is over (or not due).</summary>
    private bool VisitShop(InputSnapshot snapshot)
    {
        // LevelsPlayed rises only once the end-of-level choice is made, so the level just won is
        // counted with + 1: visits fall due at LevelsPlayed 3, 7, 11.
        if (_shopStep == ShopStep.Done || (LevelsPlayed + 1) % LevelsPerShopVisit != 0)
        {
            return false;
        }

        var shop = WardrobeShop.Current;
        if (shop is null)
        {
            _shopStep = ShopStep.Done;
            return false;
        }

        if (!shop.IsOpen)
        {
            if (_shopStep != ShopStep.None || FindButton("Open") is not { } open)
            {
                // Closed again (or no way in): the visit is over.
                _shopStep = ShopStep.Done;
                return false;
            }

            Tap(snapshot, open);
            _shopStep = ShopStep.Opened;
            _wait = PauseFrames;
            return true;
        }

        switch (_shopStep)
        {
            case ShopStep.Opened:
                var list = shop.Shelf;
                var pick = list is null ? null : CheapestAffordable(list, Wardrobe.Wardrobe.Read(), Wardrobe.Wardrobe.Balance());
                if (pick is null)
                {
                    // With nothing to buy, Worn leads straight to the default case, which closes
                    // the shop on the next step.
                    _shopStep = ShopStep.Worn;
                    break;
                }

                // The step stays Opened until the wanted card is selected, so this branch repeats,
                // turning one page or tapping one slot each time.
                if (shop.SelectedCard != pick.Value.Card)
                {
                    var perPage = Math.Max(1, shop.slots.Count);
                    // With 6 slots per page, index 8 is slot 2 of page 1, pages counted from 0.
                    var target = pick.Value.Index / perPage != shop.Page ? FindButton("UIButton_NextPage") : SlotCentre(shop, pick.Value.Index % perPage);
                    if (target is { } at)
                    {
                        Tap(snapshot, at);
                    }

                    break;
                }

                _shopTarget = pick.Value.Card.itemId;
                TapIfThere(snapshot, "UIButton_Action");
                _shopStep = ShopStep.Bought;
                break;
            case ShopStep.Bought:
                // Ownership confirms that the purchase went through; only then is it recorded and
                // the same action button pressed again, this time to wear the outfit.
                if (Wardrobe.Wardrobe.Owns(_shopTarget))
                {
                    ShopPurchases.Add(_shopTarget);
                    TapIfThere(snapshot, "UIButton_Action");
                }

                _shopStep = ShopStep.Worn;
                break;
            default:
                TapIfThere(snapshot, "UIButton_Close");
                _shopStep = ShopStep.Done;
                break;
        }

        _wait = PauseFrames;
        return true;
    }

    private void TapIfThere(InputSnapshot snapshot, string method)
    {
        if (FindButton(method) is { } at)
        {
            Tap(snapshot, at);
        }
    }

    /// <summary>
    /// Null when the page has no such slot or it lacks a RectTransform; the caller then skips the
    /// tap and tries again after the pause.
    /// </summary>
    private static Vector2? SlotCentre(WardrobeShop shop, int slot) =>
        slot < shop.slots.Count && shop.slots[slot].transform is RectTransform rect ? rect.GetWorldRect().center : null;
}
