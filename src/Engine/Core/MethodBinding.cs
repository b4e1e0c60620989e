using System.Linq.Expressions;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>A call of a public parameterless method on a component, as bound in data files ({"target": "#id/Type", "method": "Name"}).</summary>
public sealed class MethodBinding
{
    private static readonly Dictionary<(Type, string), Action<object>?> Cache = [];

    private Action<object>? _call;
    private Type? _boundType;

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

        var type = t.GetType();
        if (_call is null || _boundType != type)
        {
            _call = Resolve(type, method) ?? throw new MissingMethodException(
                $"'{type.Name}' on '{t.name}' has no public parameterless method '{method}'.");
            _boundType = type;
        }

        _call(t);
    }

    /// <summary>True when the type has a public parameterless method of that name.</summary>
    public static bool CanBind(Type type, string method) => Resolve(type, method) is not null;

    private static Action<object>? Resolve(Type type, string method)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, method), out var cached))
            {
                return cached;
            }

            var mi = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            Action<object>? call = null;
            if (mi is not null)
            {
                var p = Expression.Parameter(typeof(object));
                Expression body = Expression.Call(Expression.Convert(p, type), mi);
                call = Expression.Lambda<Action<object>>(body, p).Compile();
            }

            Cache[(type, method)] = call;
            return call;
        }
    }
}
