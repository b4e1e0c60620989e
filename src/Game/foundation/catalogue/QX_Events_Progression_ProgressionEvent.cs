namespace Core.Events.ProgressionEvents;

/// <summary>Advances the progression after a won level.</summary>
public sealed class QX_Events_Progression_ProgressionEvent
{
    private QX_Events_Progression_ProgressionEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Progression_ProgressionEvent>.Send();

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Progression_ProgressionEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Progression_ProgressionEvent).Unsubscribe(handler);
}
