namespace Core.Events;

/// <summary>Asks for the coin balance: a handler fills the record before the send returns.</summary>
public sealed class QX_Events_Coin_RequestCoinEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_RequestCoinEvent()
    {
    }

    public static void Send(RequestCoinEventArgs e) =>
        QX_EventSystem_EventKey<QX_Events_Coin_RequestCoinEvent>.Send(e);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_RequestCoinEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_RequestCoinEvent).Unsubscribe(handler);
}
