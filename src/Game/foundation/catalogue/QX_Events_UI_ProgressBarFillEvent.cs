/*
 * Carries a progress bar's id, fill ratio and index to handlers that take all three.
 */
namespace Core.Events.UIEvents;

/// <summary>Fills the progress bar named by an id to a ratio.</summary>
public sealed class QX_Events_UI_ProgressBarFillEvent : QX_Events_GameEvent
{
    private QX_Events_UI_ProgressBarFillEvent()
    {
    }

    /// <summary>
    /// The default index is still sent: an id with 0.5 arrives as id, 0.5, 0, so three-parameter
    /// handlers match.
    /// </summary>
    public static void Send(string elementID, float ratio, int index = 0) =>
        QX_EventSystem_EventKey<QX_Events_UI_ProgressBarFillEvent>.Send(elementID, ratio, index);

    public static void Subscribe(Action<string, float, int> handler) => typeof(QX_Events_UI_ProgressBarFillEvent).Subscribe(handler);

    public static void Unsubscribe(Action<string, float, int> handler) => typeof(QX_Events_UI_ProgressBarFillEvent).Unsubscribe(handler);
}
