namespace Core.Events;

/// <summary>Adds coins to the balance, saving it when asked.</summary>
public sealed class QX_Events_Coin_AddCoinEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_AddCoinEvent()
    {
    }

    public static void Send(int coinsToAdd, bool save) =>
        QX_EventSystem_EventKey<QX_Events_Coin_AddCoinEvent>.Send(coinsToAdd, save);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_AddCoinEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_AddCoinEvent).Unsubscribe(handler);
}
