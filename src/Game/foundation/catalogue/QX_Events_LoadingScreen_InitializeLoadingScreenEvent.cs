/*
 * Carries the request to show the loading screen as a signal without values, keyed by this class.
 */
namespace Core.Events.LoadingScreenEvents;

/// <summary>Shows the loading screen.</summary>
public sealed class QX_Events_LoadingScreen_InitializeLoadingScreenEvent
{
    private QX_Events_LoadingScreen_InitializeLoadingScreenEvent()
    {
    }

    public static void Send() =>
        QX_EventSystem_EventKey<QX_Events_LoadingScreen_InitializeLoadingScreenEvent>.Send();

    /// <summary>
    /// A handler must take no parameters, because dispatch goes by the number of values sent.
    /// </summary>
    public static void Subscribe(Action handler) => typeof(QX_Events_LoadingScreen_InitializeLoadingScreenEvent).Subscribe(handler);

    public static void Unsubscribe(Action handler) => typeof(QX_Events_LoadingScreen_InitializeLoadingScreenEvent).Unsubscribe(handler);
}
