/*
 * Wraps registered delegates so that the mediator can call them by number and type of values. The
 * factory checks a delegate's shape, picks the wrapper class for its parameter count and remembers
 * how to build it per delegate type. Each wrapper holds two references: the delegate as
 * registered, used for matching on removal, and an Action form, used for calling. Senders reach
 * the Action form directly through Callback, through Invoke when the types match, or through
 * InvokeBoxed otherwise.
 */
using System.Reflection;

namespace Core;

/// <summary>
/// A registered handler: a callable with a fixed list of parameter types. A send whose value types equal
/// the parameter types calls it through its typed <c>Invoke</c> without boxing; any other send of the same
/// number of values goes through <see cref="InvokeBoxed"/>, which checks each value first.
/// </summary>
internal abstract class QX_EventSystem_HandlerBase
{
    protected QX_EventSystem_HandlerBase(Delegate registered, int arity)
    {
        Registered = registered;
        Arity = arity;
    }

    /// <summary>The delegate as it was registered (its receiver and method decide equality).</summary>
    public Delegate Registered { get; }

    /// <summary>
    /// A send reaches this handler only when it carries exactly this many values, from 0 to 3.
    /// </summary>
    public int Arity { get; }

    /// <summary>Handlers are equal when they name the same receiver and the same method.</summary>
    public bool SameAs(Delegate other)
    {
        if (ReferenceEquals(Registered, other) || Registered.Equals(other))
        {
            return true;
        }

        // Delegate equality fails when the delegate types differ, so this lets a handler
        // registered as a custom delegate be removed through an Action over the same receiver and
        // method. The receiver is compared by identity.
        return ReferenceEquals(Registered.Target, other.Target) && Registered.Method.Equals(other.Method);
    }

    /// <summary>Calls with boxed values; a value that does not fit its parameter fails before the call.</summary>
    public abstract void InvokeBoxed(object?[] args);

    protected static TParam Arg<TParam>(object?[] args, int index)
    {
        var value = args[index];
        // A boxed int 5 fits int, int? and object, but not long: no numeric conversion takes
        // place.
        if (value is TParam typed)
        {
            return typed;
        }

        // Null never matches the type test above, yet it is valid for reference types and nullable
        // values; for a plain int the default is 0, not null, so it falls through to the
        // exception.
        if (value is null && default(TParam) is null)
        {
            return default!;
        }

        throw new ArgumentException(
            $"Event value {index} is {(value is null ? "null" : "a " + value.GetType().FullName)}, " +
            $"but the handler's parameter {index} is {typeof(TParam).FullName}.");
    }
}

internal sealed class QX_EventSystem_Handler : QX_EventSystem_HandlerBase
{
    private readonly Action _callback;

    public QX_EventSystem_Handler(Action callback, Delegate registered)
        : base(registered, 0)
    {
        _callback = callback;
    }

    public Action Callback => _callback;

    public void Invoke() => _callback();

    public override void InvokeBoxed(object?[] args) => _callback();
}

internal sealed class QX_EventSystem_Handler<T1> : QX_EventSystem_HandlerBase
{
    private readonly Action<T1> _callback;

    /// <summary>
    /// Lets the handler list gather the bare delegates into an array, so a send whose types match
    /// skips the wrapper.
    /// </summary>
    public Action<T1> Callback => _callback;

    public QX_EventSystem_Handler(Action<T1> callback, Delegate registered)
        : base(registered, 1)
    {
        _callback = callback;
    }

    /// <summary>
    /// The value travels by reference up to here and is copied for the delegate, so each handler
    /// gets its own copy.
    /// </summary>
    public void Invoke(in T1 arg1) => _callback(arg1);

    public override void InvokeBoxed(object?[] args) => _callback(Arg<T1>(args, 0));
}

internal sealed class QX_EventSystem_Handler<T1, T2> : QX_EventSystem_HandlerBase
{
    private readonly Action<T1, T2> _callback;

    public Action<T1, T2> Callback => _callback;

    public QX_EventSystem_Handler(Action<T1, T2> callback, Delegate registered)
        : base(registered, 2)
    {
        _callback = callback;
    }

    public void Invoke(in T1 arg1, in T2 arg2) => _callback(arg1, arg2);

    /// <summary>
    /// Both arguments are converted before the delegate runs, so a bad second value leaves the
    /// handler uncalled. The caller has already matched the array length to Arity.
    /// </summary>
    public override void InvokeBoxed(object?[] args) => _callback(Arg<T1>(args, 0), Arg<T2>(args, 1));
}

internal sealed class QX_EventSystem_Handler<T1, T2, T3> : QX_EventSystem_HandlerBase
{
    private readonly Action<T1, T2, T3> _callback;

    public Action<T1, T2, T3> Callback => _callback;

    public QX_EventSystem_Handler(Action<T1, T2, T3> callback, Delegate registered)
        : base(registered, 3)
    {
        _callback = callback;
    }

    public void Invoke(in T1 arg1, in T2 arg2, in T3 arg3) => _callback(arg1, arg2, arg3);

    public override void InvokeBoxed(object?[] args) => _callback(Arg<T1>(args, 0), Arg<T2>(args, 1), Arg<T3>(args, 2));
}

/// <summary>Builds the typed wrapper for a delegate of any shape; the reflection runs once per delegate type.</summary>
internal static class QX_EventSystem_HandlerFactory
{
    /// <summary>
    /// Shared by the whole process, hence the lock around each access.
    /// </summary>
    private static readonly Dictionary<Type, Func<Delegate, QX_EventSystem_HandlerBase>> Factories = [];

    public static QX_EventSystem_HandlerBase Create(Delegate handler)
    {
        // A combined delegate reports only its last target and method, so matching and rebinding
        // would lose the others.
        if (!handler.HasSingleTarget)
        {
            throw new ArgumentException("An event handler must name one receiver and one method, not a combined delegate.", nameof(handler));
        }

        var type = handler.GetType();
        Func<Delegate, QX_EventSystem_HandlerBase>? factory;
        lock (Factories)
        {
            if (!Factories.TryGetValue(type, out factory))
            {
                // Built inside the lock, so two threads cannot both build it. If the shape is
                // rejected, nothing is stored and the next attempt throws again.
                factory = BuildFactory(type);
                Factories[type] = factory;
            }
        }

        return factory(handler);
    }

    private static Func<Delegate, QX_EventSystem_HandlerBase> BuildFactory(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")
            ?? throw new ArgumentException($"'{delegateType.FullName}' is not a delegate type.", nameof(delegateType));
        var parameters = invoke.GetParameters();
        // The wrappers call through Action types, which return nothing.
        if (invoke.ReturnType != typeof(void))
        {
            throw new ArgumentException($"An event handler returns nothing; '{delegateType.FullName}' returns {invoke.ReturnType.FullName}.");
        }

        if (parameters.Length > 3)
        {
            throw new ArgumentException($"An event handler takes at most three values; '{delegateType.FullName}' takes {parameters.Length}.");
        }

        var types = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            // By-reference and pointer types cannot be generic arguments, so MakeGenericMethod
            // below could not use them. An "in int" parameter counts as by-reference too.
            if (parameters[i].ParameterType.IsByRef || parameters[i].ParameterType.IsPointer)
            {
                throw new ArgumentException($"An event handler takes its values by value; parameter {i} of '{delegateType.FullName}' does not.");
            }

            types[i] = parameters[i].ParameterType;
        }

        // The count picks the builder and the types fill it in: a delegate taking (int, string)
        // ends as Create2 with T1 = int and T2 = string. The last arm can only mean three.
        var name = parameters.Length switch
        {
            0 => nameof(Create0),
            1 => nameof(Create1),
            2 => nameof(Create2),
            _ => nameof(Create3),
        };
        var method = typeof(QX_EventSystem_HandlerFactory).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        // Create0 is not generic, and MakeGenericMethod would throw on it.
        if (types.Length > 0)
        {
            method = method.MakeGenericMethod(types);
        }

        return method.CreateDelegate<Func<Delegate, QX_EventSystem_HandlerBase>>();
    }

    /// <summary>
    /// Reuses a delegate that already is the wanted Action; otherwise binds a new one to the same
    /// receiver and method, so calls do not pass through the first delegate.
    /// </summary>
    private static TAction As<TAction>(Delegate d) where TAction : Delegate =>
        d.GetType() == typeof(TAction) ? (TAction)d : (TAction)Delegate.CreateDelegate(typeof(TAction), d.Target, d.Method);

    /// <summary>
    /// The delegate is passed twice: converted for calling, and unchanged for SameAs.
    /// </summary>
    private static QX_EventSystem_HandlerBase Create0(Delegate d) => new QX_EventSystem_Handler(As<Action>(d), d);

    private static QX_EventSystem_HandlerBase Create1<T1>(Delegate d) => new QX_EventSystem_Handler<T1>(As<Action<T1>>(d), d);

    private static QX_EventSystem_HandlerBase Create2<T1, T2>(Delegate d) => new QX_EventSystem_Handler<T1, T2>(As<Action<T1, T2>>(d), d);

    private static QX_EventSystem_HandlerBase Create3<T1, T2, T3>(Delegate d) => new QX_EventSystem_Handler<T1, T2, T3>(As<Action<T1, T2, T3>>(d), d);
}
