namespace Core.Events;

/// <summary>Switches to the camera of a code, at once or with a blend time in seconds.</summary>
public sealed class QX_Events_Camera_CameraChangeEvent : QX_Events_GameEvent
{
    private QX_Events_Camera_CameraChangeEvent()
    {
    }

    public static void Send(CameraCode cameraCode) =>
        QX_EventSystem_EventKey<QX_Events_Camera_CameraChangeEvent>.Send(cameraCode);

    public static void Send(CameraCode cameraCode, float time) =>
        QX_EventSystem_EventKey<QX_Events_Camera_CameraChangeEvent>.Send(cameraCode, time);

    /// <summary>Takes a handler of any shape; it runs for the sends with as many values as it has parameters.</summary>
    public static void Subscribe(Delegate handler) => typeof(QX_Events_Camera_CameraChangeEvent).Subscribe(handler);

    public static void Unsubscribe(Delegate handler) => typeof(QX_Events_Camera_CameraChangeEvent).Unsubscribe(handler);
}
