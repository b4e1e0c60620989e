namespace Core.Events;

/// <summary>Adds a number of coins to the end-of-level counter.</summary>
public sealed class QX_Events_Coin_AddCoinToTheCounterEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_AddCoinToTheCounterEvent()
    {
    }

    public static void Send(int coinNumber) =>
        QX_EventSystem_EventKey<QX_Events_Coin_AddCoinToTheCounterEvent>.Send(coinNumber);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_AddCoinToTheCounterEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_AddCoinToTheCounterEvent).Unsubscribe(handler);
}
