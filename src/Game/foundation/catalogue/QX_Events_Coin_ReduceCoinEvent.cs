namespace Core.Events;

/// <summary>Takes coins from the balance, saving it when asked.</summary>
public sealed class QX_Events_Coin_ReduceCoinEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_ReduceCoinEvent()
    {
    }

    public static void Send(int coinsToReduce, bool save) =>
        QX_EventSystem_EventKey<QX_Events_Coin_ReduceCoinEvent>.Send(coinsToReduce, save);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_ReduceCoinEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_ReduceCoinEvent).Unsubscribe(handler);
}
