using Core;
using Core.Events;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Wardrobe;

/// <summary>The outcome of a purchase.</summary>
public enum WardrobePurchase
{
    Bought = 0,
    AlreadyOwned = 1,
    NotEnoughCoins = 2,
}

/// <summary>
/// What the player owns and wears, kept in the wardrobe record. Coins are spent only through the coin events, so
/// the coin manager's own rule decides: a balance must be above the price, not equal to it.
/// </summary>
public static class Wardrobe
{
    public static QX_Wardrobe_WardrobeSaveData Read() => QX_DataControl_UserDataController.ReadData<QX_Wardrobe_WardrobeSaveData>();

    /// <summary>Whether the record holds the item: an outfit, a stage or a single piece.</summary>
    public static bool Owns(QX_Wardrobe_WardrobeSaveData record, string itemId) =>
        Array.IndexOf(record.owned, itemId) >= 0 || Array.IndexOf(record.ownedPieces, itemId) >= 0;

    /// <summary>Whether the player owns the item now (the saved record).</summary>
    public static bool Owns(string itemId) => Owns(Read(), itemId);

    /// <summary>The balance the coin manager reports (0 when none listens).</summary>
    public static int Balance()
    {
        var args = new RequestCoinEventArgs();
        QX_Events_Coin_RequestCoinEvent.Send(args);
        return args.numberOfCoins;
    }

    /// <summary>The coin manager's test: a price is affordable only below the balance.</summary>
    public static bool CanAfford(int balance, int price) => balance > price;

    /// <summary>Buys the card: spends its price and adds it to the owned list, or changes nothing.</summary>
    public static WardrobePurchase Buy(WardrobeCard card)
    {
        var record = Read();
        if (Owns(record, card.itemId))
        {
            return WardrobePurchase.AlreadyOwned;
        }

        var before = Balance();
        if (!CanAfford(before, card.price))
        {
            return WardrobePurchase.NotEnoughCoins;
        }

        QX_Events_Coin_ReduceCoinEvent.Send(card.price, true);
        // The item is the player's only when the coin manager really took the coins.
        if (Balance() != before - card.price)
        {
            return WardrobePurchase.NotEnoughCoins;
        }

        Add(record, card);
        QX_DataControl_UserDataController.SaveData(record);
        QX_Events_Coin_UpdateCoinCountersEvent.Send();
        Log.Info("Bought " + card.itemId);
        return WardrobePurchase.Bought;
    }

    /// <summary>Gives an item for free (the unlock screen's gifts). True when it was not owned before.</summary>
    public static bool Gift(string itemId)
    {
        var record = Read();
        if (itemId.Length == 0 || Owns(record, itemId))
        {
            return false;
        }

        record.owned = [.. record.owned, itemId];
        QX_DataControl_UserDataController.SaveData(record);
        return true;
    }

    /// <summary>
    /// Wears an owned outfit from the next dress on, whole: the pieces worn over the last outfit come off. An outfit
    /// not owned is refused.
    /// </summary>
    public static bool Wear(string outfitId)
    {
        var record = Read();
        if (!Owns(record, outfitId))
        {
            return false;
        }

        record.worn = outfitId;
        record.wornPieces = [];
        QX_DataControl_UserDataController.SaveData(record);
        Log.Info("Wearing " + outfitId);
        return true;
    }

    /// <summary>
    /// Puts an owned piece on over the outfit, or takes it off when it is worn already; a piece not owned is refused.
    /// True when the record changed.
    /// </summary>
    public static bool TogglePiece(WardrobeCard piece)
    {
        var record = Read();
        if (!piece.IsPiece || !Owns(record, piece.itemId))
        {
            return false;
        }

        record.wornPieces = WornPieces.Toggle(record.wornPieces, piece.itemId, piece.group, PieceCards());
        QX_DataControl_UserDataController.SaveData(record);
        return true;
    }

    /// <summary>Whether the piece is worn over the outfit now.</summary>
    public static bool Wears(QX_Wardrobe_WardrobeSaveData record, string pieceId) => Array.IndexOf(record.wornPieces, pieceId) >= 0;

    private static WardrobeCardList? PieceCards() => WardrobeCardList.LoadPieces();

    private static void Add(QX_Wardrobe_WardrobeSaveData record, WardrobeCard card)
    {
        if (card.IsPiece)
        {
            record.ownedPieces = [.. record.ownedPieces, card.itemId];
        }
        else
        {
            record.owned = [.. record.owned, card.itemId];
        }
    }
}
