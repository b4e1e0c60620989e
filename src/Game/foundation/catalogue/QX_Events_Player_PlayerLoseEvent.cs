/*
 * Signals a loss with no values; the class is only the key that joins senders to handlers.
 */
using Core;

namespace DefaultNamespace;

/// <summary>The player has lost.</summary>
public sealed class QX_Events_Player_PlayerLoseEvent
{
    private QX_Events_Player_PlayerLoseEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Player_PlayerLoseEvent>.Send();

    /// <summary>
    /// Action matches the empty send.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Player_PlayerLoseEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Player_PlayerLoseEvent).Unsubscribe(handler);
}
