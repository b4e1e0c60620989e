using System.Runtime.CompilerServices;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// The central publish/subscribe registry. A send calls, in registration order, every handler of the key
/// whose parameter count equals the number of values; handlers of another count are skipped. A value of the
/// wrong type or a failing handler stops the send: the key is logged and the failure goes back to the sender.
/// </summary>
public class QX_EventSystem_Mediator : QX_Patterns_SingletonMono<QX_EventSystem_Mediator>
{
    private Dictionary<object, QX_EventSystem_HandlerList> _eventsDictionary = null!;

    // The same lists again for the run-time type keys of the typed events, found without the dictionary's
    // virtual hashing and equality (a type object is equal only to itself).
    private QX_EventSystem_TypeKeyIndex _typeKeys;

    protected override void UseThisInsteadOfBoot()
    {
        _eventsDictionary = [];
        _typeKeys = new QX_EventSystem_TypeKeyIndex();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A duplicate on its way out must not empty the slot of the live mediator.
        if (IsCurrentInstance)
        {
            Instance = null;
        }
    }

    /// <summary>Registers a handler of any shape (up to three parameters) under the key.</summary>
    public void Subscribe(Delegate? handler, object eventType) =>
        Register(handler is null ? null : QX_EventSystem_HandlerFactory.Create(handler), eventType);

    public void Subscribe(Action? handler, object eventType) =>
        Register(handler is null ? null : handler.GetType() == typeof(Action) && handler.HasSingleTarget
            ? new QX_EventSystem_Handler(handler, handler)
            : QX_EventSystem_HandlerFactory.Create(handler), eventType);

    public void Subscribe<T1>(Action<T1>? handler, object eventType) =>
        Register(handler is null ? null : handler.GetType() == typeof(Action<T1>) && handler.HasSingleTarget
            ? new QX_EventSystem_Handler<T1>(handler, handler)
            : QX_EventSystem_HandlerFactory.Create(handler), eventType);

    public void Subscribe<T1, T2>(Action<T1, T2>? handler, object eventType) =>
        Register(handler is null ? null : handler.GetType() == typeof(Action<T1, T2>) && handler.HasSingleTarget
            ? new QX_EventSystem_Handler<T1, T2>(handler, handler)
            : QX_EventSystem_HandlerFactory.Create(handler), eventType);

    public void Subscribe<T1, T2, T3>(Action<T1, T2, T3>? handler, object eventType) =>
        Register(handler is null ? null : handler.GetType() == typeof(Action<T1, T2, T3>) && handler.HasSingleTarget
            ? new QX_EventSystem_Handler<T1, T2, T3>(handler, handler)
            : QX_EventSystem_HandlerFactory.Create(handler), eventType);

    /// <summary>Removes the first registration equal to the handler (same receiver and method); else nothing.</summary>
    public void Unsubscribe(Delegate? handler, object eventType) => Find(eventType)?.RemoveFirst(handler);

    /// <summary>Publishes boxed values; each handler with as many parameters gets them after a type check.</summary>
    public void SendEvent(object eventType, object?[] args)
    {
        var list = Find(eventType);
        if (list is null)
        {
            return;
        }

        var handlers = list.Snapshot;
        try
        {
            for (var i = 0; i < handlers.Length; i++)
            {
                var h = handlers[i];
                if (h is not null && h.Arity == args.Length)
                {
                    h.InvokeBoxed(args);
                }
            }
        }
        catch (Exception)
        {
            LogFailure(eventType);
            throw;
        }
    }

    public void SendEvent(object eventType) => Dispatch(Find(eventType), eventType);

    /// <summary>Calls the list's handlers that take 0 values; typed handlers without boxing.</summary>
    internal static void Dispatch(QX_EventSystem_HandlerList? list, object eventType)
    {
        if (list is null)
        {
            return;
        }

        var plan = list.Plan();
        try
        {
            if (plan is not null)
            {
                for (var i = 0; i < plan.Length; i++)
                {
                    plan[i]();
                }

                return;
            }

            // Some handler of this count has other parameter types: walk them all, checking those.
            var handlers = list.Snapshot;
            for (var i = 0; i < handlers.Length; i++)
            {
                var h = handlers[i];
                if (h is QX_EventSystem_Handler typed)
                {
                    typed.Invoke();
                }
                else if (h is not null && h.Arity == 0)
                {
                    h.InvokeBoxed([]);
                }
            }
        }
        catch (Exception)
        {
            LogFailure(eventType);
            throw;
        }
    }

    public void SendEvent<T1>(object eventType, in T1 arg1) => Dispatch<T1>(Find(eventType), eventType, in arg1);

    /// <summary>Calls the list's handlers that take 1 value; typed handlers without boxing.</summary>
    internal static void Dispatch<T1>(QX_EventSystem_HandlerList? list, object eventType, in T1 arg1)
    {
        if (list is null)
        {
            return;
        }

        var plan = list.Plan<T1>();
        try
        {
            if (plan is not null)
            {
                for (var i = 0; i < plan.Length; i++)
                {
                    plan[i](arg1);
                }

                return;
            }

            // Some handler of this count has other parameter types: walk them all, checking those.
            var handlers = list.Snapshot;
            for (var i = 0; i < handlers.Length; i++)
            {
                var h = handlers[i];
                if (h is QX_EventSystem_Handler<T1> typed)
                {
                    typed.Invoke(in arg1);
                }
                else if (h is not null && h.Arity == 1)
                {
                    h.InvokeBoxed([arg1]);
                }
            }
        }
        catch (Exception)
        {
            LogFailure(eventType);
            throw;
        }
    }

    public void SendEvent<T1, T2>(object eventType, in T1 arg1, in T2 arg2) => Dispatch<T1, T2>(Find(eventType), eventType, in arg1, in arg2);

    /// <summary>Calls the list's handlers that take 2 values; typed handlers without boxing.</summary>
    internal static void Dispatch<T1, T2>(QX_EventSystem_HandlerList? list, object eventType, in T1 arg1, in T2 arg2)
    {
        if (list is null)
        {
            return;
        }

        var plan = list.Plan<T1, T2>();
        try
        {
            if (plan is not null)
            {
                for (var i = 0; i < plan.Length; i++)
                {
                    plan[i](arg1, arg2);
                }

                return;
            }

            // Some handler of this count has other parameter types: walk them all, checking those.
            var handlers = list.Snapshot;
            for (var i = 0; i < handlers.Length; i++)
            {
                var h = handlers[i];
                if (h is QX_EventSystem_Handler<T1, T2> typed)
                {
                    typed.Invoke(in arg1, in arg2);
                }
                else if (h is not null && h.Arity == 2)
                {
                    h.InvokeBoxed([arg1, arg2]);
                }
            }
        }
        catch (Exception)
        {
            LogFailure(eventType);
            throw;
        }
    }

    public void SendEvent<T1, T2, T3>(object eventType, in T1 arg1, in T2 arg2, in T3 arg3) => Dispatch<T1, T2, T3>(Find(eventType), eventType, in arg1, in arg2, in arg3);

    /// <summary>Calls the list's handlers that take 3 values; typed handlers without boxing.</summary>
    internal static void Dispatch<T1, T2, T3>(QX_EventSystem_HandlerList? list, object eventType, in T1 arg1, in T2 arg2, in T3 arg3)
    {
        if (list is null)
        {
            return;
        }

        var plan = list.Plan<T1, T2, T3>();
        try
        {
            if (plan is not null)
            {
                for (var i = 0; i < plan.Length; i++)
                {
                    plan[i](arg1, arg2, arg3);
                }

                return;
            }

            // Some handler of this count has other parameter types: walk them all, checking those.
            var handlers = list.Snapshot;
            for (var i = 0; i < handlers.Length; i++)
            {
                var h = handlers[i];
                if (h is QX_EventSystem_Handler<T1, T2, T3> typed)
                {
                    typed.Invoke(in arg1, in arg2, in arg3);
                }
                else if (h is not null && h.Arity == 3)
                {
                    h.InvokeBoxed([arg1, arg2, arg3]);
                }
            }
        }
        catch (Exception)
        {
            LogFailure(eventType);
            throw;
        }
    }

    /// <summary>Whether the key has a handler list (created by its first subscription, never removed).</summary>
    internal bool HasEventType(object eventType) => Find(eventType) is not null;

    /// <summary>Registrations under the key, empty entries included.</summary>
    internal int HandlerCount(object eventType) => Find(eventType)?.Count ?? 0;

    /// <summary>Registrations under every key, empty entries included (leak checks).</summary>
    internal int TotalHandlerCount()
    {
        var n = 0;
        foreach (var list in _eventsDictionary.Values)
        {
            n += list.Count;
        }

        return n;
    }

    /// <summary>The key's handler list, or null before its first subscription.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal QX_EventSystem_HandlerList? Find(object eventType) =>
        QX_EventSystem_TypeKeyIndex.Covers(eventType) ? _typeKeys.Find(eventType) : FindByEquality(eventType);

    private static void LogFailure(object eventType) => Log.Info(eventType.ToString() ?? string.Empty);

    private QX_EventSystem_HandlerList? FindByEquality(object eventType) =>
        _eventsDictionary.TryGetValue(eventType, out var list) ? list : null;

    private void Register(QX_EventSystem_HandlerBase? handler, object eventType)
    {
        var list = Find(eventType) ?? CreateNewEventType(eventType);
        list.Add(handler);
    }

    private QX_EventSystem_HandlerList CreateNewEventType(object eventType)
    {
        var list = new QX_EventSystem_HandlerList();
        _eventsDictionary.Add(eventType, list);
        _typeKeys.TryAdd(eventType, list);
        return list;
    }
}
