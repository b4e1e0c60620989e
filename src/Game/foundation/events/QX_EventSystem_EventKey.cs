using System.Runtime.CompilerServices;

namespace Core;

/// <summary>
/// The typed events' way in: the key is the marker class <typeparamref name="TEvent"/>, and its handler list
/// is remembered per mediator. A mediator never drops a list, so the remembered one stays right until another
/// mediator takes over.
/// </summary>
internal static class QX_EventSystem_EventKey<TEvent>
{
    public static readonly Type Key = typeof(TEvent);

    private static QX_EventSystem_Mediator? _mediator;
    private static QX_EventSystem_HandlerList? _list;

    public static void Send() => QX_EventSystem_Mediator.Dispatch(Find(QX_EventSystem_Mediator.Instance), Key);

    public static void Send<T1>(in T1 arg1) => QX_EventSystem_Mediator.Dispatch<T1>(Find(QX_EventSystem_Mediator.Instance), Key, in arg1);

    public static void Send<T1, T2>(in T1 arg1, in T2 arg2) => QX_EventSystem_Mediator.Dispatch<T1, T2>(Find(QX_EventSystem_Mediator.Instance), Key, in arg1, in arg2);

    public static void Send<T1, T2, T3>(in T1 arg1, in T2 arg2, in T3 arg3) => QX_EventSystem_Mediator.Dispatch<T1, T2, T3>(Find(QX_EventSystem_Mediator.Instance), Key, in arg1, in arg2, in arg3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static QX_EventSystem_HandlerList? Find(QX_EventSystem_Mediator mediator) =>
        ReferenceEquals(_mediator, mediator) ? _list : Remember(mediator);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static QX_EventSystem_HandlerList? Remember(QX_EventSystem_Mediator mediator)
    {
        var list = mediator.Find(Key);
        if (list is not null)
        {
            // Before the first subscription there is nothing to remember; the next send looks again.
            _mediator = mediator;
            _list = list;
        }

        return list;
    }
}
