/*
 * Carries one whole number to the handlers subscribed under this class, which serves only as the
 * event key.
 */
namespace Core.Events;

/// <summary>Adds an amount to the coin counters.</summary>
public sealed class QX_Events_Coin_UpdateCoinEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_UpdateCoinEvent()
    {
    }

    public static void Send(int newCoinsAmount) =>
        QX_EventSystem_EventKey<QX_Events_Coin_UpdateCoinEvent>.Send(newCoinsAmount);

    /// <summary>
    /// The typed delegate holds handlers to the single int that Send passes.
    /// </summary>
    public static void Subscribe(Action<int> handler) => typeof(QX_Events_Coin_UpdateCoinEvent).Subscribe(handler);

    public static void Unsubscribe(Action<int> handler) => typeof(QX_Events_Coin_UpdateCoinEvent).Unsubscribe(handler);
}
