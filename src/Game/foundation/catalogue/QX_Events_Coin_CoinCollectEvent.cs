using System.Numerics;

namespace Core.Events;

/// <summary>Flies a coin from a world position to the coin counter.</summary>
public sealed class QX_Events_Coin_CoinCollectEvent : QX_Events_GameEvent
{
    private QX_Events_Coin_CoinCollectEvent()
    {
    }

    public static void Send(Vector3 worldPos) =>
        QX_EventSystem_EventKey<QX_Events_Coin_CoinCollectEvent>.Send(worldPos);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Coin_CoinCollectEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Coin_CoinCollectEvent).Unsubscribe(handler);
}
