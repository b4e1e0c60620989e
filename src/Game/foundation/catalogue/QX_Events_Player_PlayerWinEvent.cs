/*
 * Signals a win with no values, under a key separate from the loss event.
 */
using Core;

namespace DefaultNamespace;

/// <summary>The player has won.</summary>
public sealed class QX_Events_Player_PlayerWinEvent
{
    private QX_Events_Player_PlayerWinEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Player_PlayerWinEvent>.Send();

    /// <summary>
    /// Handlers take no parameters, as Send passes none.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Player_PlayerWinEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Player_PlayerWinEvent).Unsubscribe(handler);
}
