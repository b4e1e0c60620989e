/*
 * Carries a signal without values, using the class itself as the key for sending and subscribing.
 */
namespace Core.Events;

/// <summary>Makes the coin counters read the balance again.</summary>
public sealed class QX_Events_Coin_UpdateCoinCountersEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_UpdateCoinCountersEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Coin_UpdateCoinCountersEvent>.Send();

    /// <summary>
    /// Action fits the empty send, since handlers are matched by their number of parameters.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Coin_UpdateCoinCountersEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Coin_UpdateCoinCountersEvent).Unsubscribe(handler);
}
