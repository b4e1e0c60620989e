namespace Core.Events;

/// <summary>Asks for the main progression: a handler fills the record before the send returns.</summary>
public sealed class QX_Events_Progression_ProgressionStatusEvent : QX_Events_GameEvent
{
    private QX_Events_Progression_ProgressionStatusEvent()
    {
    }

    public static void Send(ProgressionStatusEventArgs eventArgs) =>
        QX_EventSystem_EventKey<QX_Events_Progression_ProgressionStatusEvent>.Send(eventArgs);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Progression_ProgressionStatusEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Progression_ProgressionStatusEvent).Unsubscribe(handler);
}
