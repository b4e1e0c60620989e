namespace Core.Events.UIEvents;

/// <summary>Shows or hides the UI element named by an id.</summary>
public sealed class QX_Events_UI_SetActiveUIElementEvent : QX_Events_GameEvent
{
    private QX_Events_UI_SetActiveUIElementEvent()
    {
    }

    public static void Send(string elementID, bool isActive) =>
        QX_EventSystem_EventKey<QX_Events_UI_SetActiveUIElementEvent>.Send(elementID, isActive);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_UI_SetActiveUIElementEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_UI_SetActiveUIElementEvent).Unsubscribe(handler);
}
