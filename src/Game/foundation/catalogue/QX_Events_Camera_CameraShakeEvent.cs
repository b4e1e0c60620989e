namespace Core.Events;

/// <summary>Shakes the camera with a strength for a duration in seconds.</summary>
public sealed class QX_Events_Camera_CameraShakeEvent : QX_Events_GameEvent
{
    private QX_Events_Camera_CameraShakeEvent()
    {
    }

    public static void Send(float strength, float duration) =>
        QX_EventSystem_EventKey<QX_Events_Camera_CameraShakeEvent>.Send(strength, duration);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Camera_CameraShakeEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Camera_CameraShakeEvent).Unsubscribe(handler);
}
