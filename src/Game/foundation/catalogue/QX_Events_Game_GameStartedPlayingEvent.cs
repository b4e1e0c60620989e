/*
 * Signals the start of play with no values; GamePlayingState sends it on entry, before that
 * state's signals are connected.
 */
namespace Core.Events.GameManagement;

/// <summary>Playing has started.</summary>
public sealed class QX_Events_Game_GameStartedPlayingEvent
{
    private QX_Events_Game_GameStartedPlayingEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Game_GameStartedPlayingEvent>.Send();

    /// <summary>
    /// Handlers take no parameters, as Send passes none.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Game_GameStartedPlayingEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Game_GameStartedPlayingEvent).Unsubscribe(handler);
}
