namespace Core.Events.UIEvents;

/// <summary>Switches the UI to the screen of a code; the form with a time reaches only two-value handlers.</summary>
public sealed class QX_Events_UI_SetScreenEvent : QX_Events_GameEvent
{
    private QX_Events_UI_SetScreenEvent()
    {
    }

    public static void Send(ScreenCode screenCode) =>
        QX_EventSystem_EventKey<QX_Events_UI_SetScreenEvent>.Send(screenCode);

    public static void Send(ScreenCode screenCode, float time) =>
        QX_EventSystem_EventKey<QX_Events_UI_SetScreenEvent>.Send(screenCode, time);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_UI_SetScreenEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_UI_SetScreenEvent).Unsubscribe(handler);
}
