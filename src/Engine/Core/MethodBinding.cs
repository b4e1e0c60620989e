using System.Reflection;

namespace PoseParty.Engine;

/// <summary>A call of a public parameterless method on a component, as bound in data files ({"target": "#id/Type", "method": "Name"}).</summary>
public sealed class MethodBinding
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = [];

    private Action? _call;
    private Component? _boundTarget;
    private string? _boundMethod;

    /// <summary>An empty binding (for the data binder).</summary>
    public MethodBinding()
    {
    }

    /// <summary>A binding to a public method of a component.</summary>
    public MethodBinding(Component target, string method)
    {
        this.target = target;
        this.method = method;
    }

    /// <summary>The component whose method is called.</summary>
    public Component? target;
    /// <summary>The name of a public method without parameters.</summary>
    public string method = string.Empty;

    /// <summary>Calls the method; a destroyed target is skipped. A missing method throws with the names involved.</summary>
    public void Invoke()
    {
        var t = target;
        if (!t.Exists())
        {
            return;
        }

        if (_call is null || !ReferenceEquals(_boundTarget, t) || !string.Equals(_boundMethod, method, StringComparison.Ordinal))
        {
            var type = t.GetType();
            var mi = Resolve(type, method) ?? throw new MissingMethodException(
                $"'{type.Name}' on '{t.name}' has no public parameterless method '{method}'.");
            // A delegate bound straight to the method: nothing to compile, and the call costs what a virtual call does.
            _call = mi.ReturnType == typeof(void)
                ? mi.CreateDelegate<Action>(t)
                : () => mi.Invoke(t, BindingFlags.DoNotWrapExceptions, null, null, null);
            _boundTarget = t;
            _boundMethod = method;
        }

        _call();
    }

    /// <summary>True when the type has a public parameterless method of that name.</summary>
    public static bool CanBind(Type type, string method) => Resolve(type, method) is not null;

    private static MethodInfo? Resolve(Type type, string method)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, method), out var mi))
            {
                mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                Cache[(type, method)] = mi;
            }

            return mi;
        }
    }
}
