/*
 * Carries one loading ratio from the sender to the handlers subscribed under this class.
 */
namespace Core.Events.LoadingScreenEvents;

/// <summary>Reports the loading progress as a ratio.</summary>
public sealed class QX_Events_LoadingScreen_ProgressLoadingScreenEvent
{
    private QX_Events_LoadingScreen_ProgressLoadingScreenEvent()
    {
    }

    /// <summary>
    /// The ratio is passed on as given, with no clamping here, so the sender sets its range.
    /// </summary>
    public static void Send(float ratio) =>
        QX_EventSystem_EventKey<QX_Events_LoadingScreen_ProgressLoadingScreenEvent>.Send(ratio);

    public static void Subscribe(Action<float> handler) => typeof(QX_Events_LoadingScreen_ProgressLoadingScreenEvent).Subscribe(handler);

    public static void Unsubscribe(Action<float> handler) => typeof(QX_Events_LoadingScreen_ProgressLoadingScreenEvent).Unsubscribe(handler);
}
