namespace Core.Events.GameManagement;

/// <summary>The level is waiting for the first tap.</summary>
public sealed class QX_Events_Game_GameStartedEvent
{
    private QX_Events_Game_GameStartedEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Game_GameStartedEvent>.Send();

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Game_GameStartedEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Game_GameStartedEvent).Unsubscribe(handler);
}
