/*
 * Forwards sends and registrations to the mediator under any non-null key, such as a string or a
 * boxed number; the int 1 and the long 1 are different keys.
 */
namespace Core;

/// <summary>Entry points keyed by any object (compared by its equality).</summary>
public static class QX_EventSystem_GameEventSender
{
    /// <summary>
    /// Also serves sends without values: they arrive as an empty array and reach zero-parameter
    /// handlers through InvokeBoxed.
    /// </summary>
    public static void Send(object eventID, params object?[] args) =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventID, args);

    public static void Send<T1>(object eventID, in T1 arg1) =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventID, in arg1);

    public static void Send<T1, T2>(object eventID, in T1 arg1, in T2 arg2) =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventID, in arg1, in arg2);

    public static void Send<T1, T2, T3>(object eventID, in T1 arg1, in T2 arg2, in T3 arg3) =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventID, in arg1, in arg2, in arg3);

    /// <summary>
    /// Goes through the handler factory even for a plain Action.
    /// </summary>
    public static void Subscribe(object eventID, Delegate? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventID);

    public static void Unsubscribe(object eventID, Delegate? handler)
    {
        if (QX_EventSystem_Mediator.IsNull)
        {
            return;
        }

        QX_EventSystem_Mediator.Instance.Unsubscribe(handler, eventID);
    }
}
