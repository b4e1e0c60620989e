/*
 * Forwards calls made on an event key to the shared mediator. The Send methods accept a non-null
 * key of any type, while the Subscribe and Unsubscribe methods extend Type, so the key there is a
 * type object. Overload choice decides the route: one to three values keep their static types, and
 * longer sends fall to the boxed form.
 */
namespace Core;

/// <summary>
/// Entry points on the key itself. Sending and subscribing reach the mediator through its accessor (and so
/// create one when none is live); unsubscribing never creates one.
/// </summary>
public static class QX_EventSystem_EventHelperFunctions
{
    /// <summary>Publishes boxed values under the key.</summary>
    public static void Send<T>(this T eventType, params object?[] args) where T : notnull =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventType, args);

    /// <summary>
    /// Chosen over the params form when no values are given, so the send takes the typed zero-value
    /// path.
    /// </summary>
    public static void Send<T>(this T eventType) where T : notnull =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventType);

    public static void Send<T, T1>(this T eventType, in T1 arg1) where T : notnull =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventType, in arg1);

    public static void Send<T, T1, T2>(this T eventType, in T1 arg1, in T2 arg2) where T : notnull =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventType, in arg1, in arg2);

    public static void Send<T, T1, T2, T3>(this T eventType, in T1 arg1, in T2 arg2, in T3 arg3) where T : notnull =>
        QX_EventSystem_Mediator.Instance.SendEvent(eventType, in arg1, in arg2, in arg3);

    /// <summary>
    /// A null handler is stored as an empty entry, which sends skip and a later Unsubscribe with
    /// null removes.
    /// </summary>
    public static void Subscribe(this Type eventType, Delegate? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventType);

    public static void Subscribe(this Type eventType, Action? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventType);

    public static void Subscribe<T1>(this Type eventType, Action<T1>? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventType);

    public static void Subscribe<T1, T2>(this Type eventType, Action<T1, T2>? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventType);

    public static void Subscribe<T1, T2, T3>(this Type eventType, Action<T1, T2, T3>? handler) =>
        QX_EventSystem_Mediator.Instance.Subscribe(handler, eventType);

    public static void Unsubscribe(this Type eventType, Delegate? handler)
    {
        if (QX_EventSystem_Mediator.IsNull)
        {
            return;
        }

        // Removes one registration per call, so a handler subscribed twice needs two calls.
        QX_EventSystem_Mediator.Instance.Unsubscribe(handler, eventType);
    }
}
