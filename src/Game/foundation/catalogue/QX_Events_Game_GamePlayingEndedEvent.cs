/*
 * Signals the end of play with no values; GamePlayingState sends it last on exit, after the
 * level-ended and progression events.
 */
namespace Core.Events.GameManagement;

/// <summary>Playing has ended.</summary>
public sealed class QX_Events_Game_GamePlayingEndedEvent
{
    private QX_Events_Game_GamePlayingEndedEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Game_GamePlayingEndedEvent>.Send();

    /// <summary>
    /// Action matches the empty send.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Game_GamePlayingEndedEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Game_GamePlayingEndedEvent).Unsubscribe(handler);
}
