/*
 * Signals a level's end with no values; GamePlayingState sends it first on exit, ahead of the
 * progression event.
 */
namespace Core.Events.LevelEvents;

/// <summary>A level has ended.</summary>
public sealed class QX_Events_Level_LevelEndedEvent
{
    private QX_Events_Level_LevelEndedEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Level_LevelEndedEvent>.Send();

    /// <summary>
    /// Action matches the empty send.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Level_LevelEndedEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Level_LevelEndedEvent).Unsubscribe(handler);
}
