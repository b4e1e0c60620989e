/*
 * Keeps the balance in two parts: a saved total and a pending change. Adding and reducing touch
 * only the pending part, and SaveCoins merges it into the total and writes the record. At boot the
 * record is read before the events are subscribed, so no handler meets an unread balance.
 */
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// Owns the coin balance for the whole run. Nothing holds a reference to it: it is reached through the coin events.
/// </summary>
public sealed class QX_Coinsystem_CoinManager : QX_Patterns_SingletonMono<QX_Coinsystem_CoinManager>, QX_EventSystem_IEventSubscriber
{
    /// <summary>
    /// Signed change since the last save; negative when reductions outweigh additions.
    /// </summary>
    public int coinsInCache;

    /// <summary>
    /// Set only at boot and by SaveCoins, so readers do not see pending coins.
    /// </summary>
    public int TotalCoins { get; private set; }

    public void AddCoins(int amount, bool save)
    {
        coinsInCache = Saturating(coinsInCache, amount);
        if (save)
        {
            SaveCoins();
        }
    }

    public void ReduceCoins(int amount, bool save)
    {
        if (TotalCoins <= amount)
        {
            Log.Warning("Doesnt have enough money! Returning.");
            return;
        }

        // Widened before negating, because the negative of int.MinValue does not fit an int.
        coinsInCache = Saturating(coinsInCache, -(long)amount);
        if (save)
        {
            SaveCoins();
        }
    }

    public void SaveCoins()
    {
        TotalCoins = Saturating(TotalCoins, coinsInCache);
        // Emptied after the merge, or the next save would count it again: 100 with -30 pending
        // becomes 70, and stays 70.
        coinsInCache = 0;
        WriteCoins(TotalCoins);
    }

    public bool HasCoins(int amount) => TotalCoins > amount;

    /// <summary>
    /// The answer travels back in the sender's own args object.
    /// </summary>
    public void RequestCoins(RequestCoinEventArgs args) => args.numberOfCoins = TotalCoins;

    protected override void UseThisInsteadOfBoot()
    {
        keepBetweenScenes = true;
        TotalCoins = ReadCoins();
        SubscribeEvents();
    }

    public void SubscribeEvents()
    {
        QX_Events_Coin_SaveCoinEvent.Subscribe((Action)SaveCoins);
        QX_Events_Coin_AddCoinEvent.Subscribe((Action<int, bool>)AddCoins);
        QX_Events_Coin_ReduceCoinEvent.Subscribe((Action<int, bool>)ReduceCoins);
        QX_Events_Coin_RequestCoinEvent.Subscribe((Action<RequestCoinEventArgs>)RequestCoins);
    }

    public void UnsubscribeEvents()
    {
        // These casts make new delegates, but ones with the same target and method compare equal
        // to those subscribed.
        QX_Events_Coin_SaveCoinEvent.Unsubscribe((Action)SaveCoins);
        QX_Events_Coin_AddCoinEvent.Unsubscribe((Action<int, bool>)AddCoins);
        QX_Events_Coin_ReduceCoinEvent.Unsubscribe((Action<int, bool>)ReduceCoins);
        QX_Events_Coin_RequestCoinEvent.Unsubscribe((Action<RequestCoinEventArgs>)RequestCoins);
    }

    // A balance never wraps: past the 32-bit range it stays at the nearest end.
    private static int Saturating(long a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    private static void WriteCoins(int coinAmount) =>
        QX_DataControl_UserDataController.SaveData(new QX_Coinsystem_CoinSaveData { coinAmount = coinAmount });

    private static int ReadCoins()
    {
        var coins = QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount;
        if (coins >= 0)
        {
            return coins;
        }

        // No play gives a debt; a negative balance is a damaged or edited record.
        Log.Warning($"The coin record '{QX_SavingSystem_SavingManager.FilePathOf(typeof(QX_Coinsystem_CoinSaveData))}' holds a negative balance ({coins}); it counts as 0.");
        // Only the balance in memory becomes 0; the record keeps its value until the next
        // SaveCoins.
        return 0;
    }
}
