using System.Runtime.CompilerServices;

namespace Core;

/// <summary>
/// The handlers of one key in registration order. A send walks an array copy that is rebuilt only after
/// the list changed, so a send copies nothing and changes made during a walk reach only the next send.
/// </summary>
internal sealed class QX_EventSystem_HandlerList
{
    private readonly List<QX_EventSystem_HandlerBase?> _handlers = [];
    private QX_EventSystem_HandlerBase?[] _snapshot = [];
    private bool _changed;

    // Per number of values: the delegates of the last signature sent (_sigN is its delegate type), when every
    // handler of that count has exactly that signature; a send then calls them straight, with no checks left.
    // Cleared at every change, so the fast path reads one field and compares it with a constant.
    private Type? _sig0;
    private Type? _sig1;
    private Type? _sig2;
    private Type? _sig3;
    private Delegate[]? _calls0;
    private Delegate[]? _calls1;
    private Delegate[]? _calls2;
    private Delegate[]? _calls3;

    // Per number of values: the last signature found not to fit, so it is not searched again.
    private Type? _miss0;
    private Type? _miss1;
    private Type? _miss2;
    private Type? _miss3;

    public int Count => _handlers.Count;

    public QX_EventSystem_HandlerBase?[] Snapshot
    {
        get
        {
            if (_changed)
            {
                // A new array: a walk still running over the old one is left as it was.
                _snapshot = [.. _handlers];
                _changed = false;
            }

            return _snapshot;
        }
    }

    public void Add(QX_EventSystem_HandlerBase? handler)
    {
        _handlers.Add(handler);
        Changed();
    }

    /// <summary>Removes the first handler equal to the given one; false when there is none.</summary>
    public bool RemoveFirst(Delegate? handler)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (handler is null ? h is null : h is not null && h.SameAs(handler))
            {
                _handlers.RemoveAt(i);
                Changed();
                return true;
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Action[]? Plan() =>
        ReferenceEquals(_sig0, typeof(Action)) ? Unsafe.As<Action[]>(_calls0) : PlanSlow();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Action[]? PlanSlow()
    {
        if (_miss0 == typeof(Action))
        {
            return null;
        }

        var calls = BuildPlan<Action, QX_EventSystem_Handler>(0, static h => h.Callback);
        if (calls is null)
        {
            _miss0 = typeof(Action);
        }
        else if (calls.Length > 0)
        {
            // An empty plan is not kept: any signature fits it, and two signatures sent in turn would rebuild it each time.
            _calls0 = calls;
            _sig0 = typeof(Action);
        }

        return calls;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Action<T1>[]? Plan<T1>() =>
        ReferenceEquals(_sig1, typeof(Action<T1>)) ? Unsafe.As<Action<T1>[]>(_calls1) : PlanSlow<T1>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Action<T1>[]? PlanSlow<T1>()
    {
        if (_miss1 == typeof(Action<T1>))
        {
            return null;
        }

        var calls = BuildPlan<Action<T1>, QX_EventSystem_Handler<T1>>(1, static h => h.Callback);
        if (calls is null)
        {
            _miss1 = typeof(Action<T1>);
        }
        else if (calls.Length > 0)
        {
            // An empty plan is not kept: any signature fits it, and two signatures sent in turn would rebuild it each time.
            _calls1 = calls;
            _sig1 = typeof(Action<T1>);
        }

        return calls;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Action<T1, T2>[]? Plan<T1, T2>() =>
        ReferenceEquals(_sig2, typeof(Action<T1, T2>)) ? Unsafe.As<Action<T1, T2>[]>(_calls2) : PlanSlow<T1, T2>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Action<T1, T2>[]? PlanSlow<T1, T2>()
    {
        if (_miss2 == typeof(Action<T1, T2>))
        {
            return null;
        }

        var calls = BuildPlan<Action<T1, T2>, QX_EventSystem_Handler<T1, T2>>(2, static h => h.Callback);
        if (calls is null)
        {
            _miss2 = typeof(Action<T1, T2>);
        }
        else if (calls.Length > 0)
        {
            // An empty plan is not kept: any signature fits it, and two signatures sent in turn would rebuild it each time.
            _calls2 = calls;
            _sig2 = typeof(Action<T1, T2>);
        }

        return calls;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Action<T1, T2, T3>[]? Plan<T1, T2, T3>() =>
        ReferenceEquals(_sig3, typeof(Action<T1, T2, T3>)) ? Unsafe.As<Action<T1, T2, T3>[]>(_calls3) : PlanSlow<T1, T2, T3>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Action<T1, T2, T3>[]? PlanSlow<T1, T2, T3>()
    {
        if (_miss3 == typeof(Action<T1, T2, T3>))
        {
            return null;
        }

        var calls = BuildPlan<Action<T1, T2, T3>, QX_EventSystem_Handler<T1, T2, T3>>(3, static h => h.Callback);
        if (calls is null)
        {
            _miss3 = typeof(Action<T1, T2, T3>);
        }
        else if (calls.Length > 0)
        {
            // An empty plan is not kept: any signature fits it, and two signatures sent in turn would rebuild it each time.
            _calls3 = calls;
            _sig3 = typeof(Action<T1, T2, T3>);
        }

        return calls;
    }

    private void Changed()
    {
        _changed = true;
        _sig0 = _sig1 = _sig2 = _sig3 = null;
        _calls0 = _calls1 = _calls2 = _calls3 = null;
        _miss0 = _miss1 = _miss2 = _miss3 = null;
    }

    /// <summary>The callbacks of every handler with that many values, or null when one has other parameter types.</summary>
    private TAction[]? BuildPlan<TAction, THandler>(int arity, Func<THandler, TAction> callback)
        where TAction : Delegate
        where THandler : QX_EventSystem_HandlerBase
    {
        var snapshot = Snapshot;
        var count = 0;
        foreach (var h in snapshot)
        {
            if (h is not null && h.Arity == arity)
            {
                if (h is not THandler)
                {
                    return null;
                }

                count++;
            }
        }

        if (count == 0)
        {
            return [];
        }

        var calls = new TAction[count];
        var n = 0;
        foreach (var h in snapshot)
        {
            if (h is THandler typed)
            {
                calls[n++] = callback(typed);
            }
        }

        return calls;
    }
}
