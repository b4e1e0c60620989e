/*
 * Signals a level's start with no values, pairing senders and handlers through the class as key.
 */
namespace Core.Events.LevelEvents;

/// <summary>A level has started.</summary>
public sealed class QX_Events_Level_LevelStartedEvent
{
    private QX_Events_Level_LevelStartedEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Level_LevelStartedEvent>.Send();

    /// <summary>
    /// Handlers take no parameters, as Send passes none.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_Level_LevelStartedEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Level_LevelStartedEvent).Unsubscribe(handler);
}
