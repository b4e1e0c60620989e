namespace Core.Events;

/// <summary>Saves the coin balance.</summary>
public sealed class QX_Events_Coin_SaveCoinEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_SaveCoinEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Coin_SaveCoinEvent>.Send();

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_SaveCoinEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_SaveCoinEvent).Unsubscribe(handler);
}
