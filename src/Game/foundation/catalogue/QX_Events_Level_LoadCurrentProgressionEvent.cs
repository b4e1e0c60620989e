/*
 * Carries the reload request without values, so handlers must get the progression from elsewhere.
 */
namespace Core.Events.LevelEvents;

/// <summary>Rebuilds the game from the saved progression.</summary>
public sealed class QX_Events_Level_LoadCurrentProgressionEvent
{
    /// <summary>
    /// A static class can't be a type argument, so a private constructor bars outside instances
    /// instead.
    /// </summary>
    private QX_Events_Level_LoadCurrentProgressionEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_Level_LoadCurrentProgressionEvent>.Send();

    public static void Subscribe(Action handler) => typeof(QX_Events_Level_LoadCurrentProgressionEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_Level_LoadCurrentProgressionEvent).Unsubscribe(handler);
}
