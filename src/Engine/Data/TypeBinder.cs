using System.Linq.Expressions;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>One settable member of a bound type: its data name, its type and a compiled setter.</summary>
internal sealed class MemberBinder
{
    public MemberBinder(string name, Type type, Action<object, object?> set)
    {
        Name = name;
        Type = type;
        Set = set;
    }

    public string Name { get; }

    public Type Type { get; }

    public Action<object, object?> Set { get; }
}

/// <summary>
/// The data view of a type, built once per type: public fields, [Serialize] fields and public settable
/// properties, by their exact names, each with a compiled setter.
/// </summary>
internal sealed class TypeBinder
{
    private static readonly Dictionary<Type, TypeBinder> Cache = [];
    private static readonly Lock Gate = new();

    private readonly Dictionary<string, MemberBinder> _members = new(StringComparer.Ordinal);
    private Func<object>? _factory;

    private TypeBinder(Type type)
    {
        Type = type;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(EngineObject) || t == typeof(Component))
            {
                break;
            }

            var engineBase = t == typeof(Behaviour) || t == typeof(Transform) || t == typeof(DataAsset);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (engineBase || f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || _members.ContainsKey(f.Name))
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(SerializeAttribute)))
                {
                    _members[f.Name] = new MemberBinder(f.Name, f.FieldType, FieldSetter(type, f));
                }
            }

            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || _members.ContainsKey(p.Name))
                {
                    continue;
                }

                // Of the engine's own bases only the behaviour switch is data; the transform's are set through the object keys.
                if (engineBase && !(t == typeof(Behaviour) && p.Name == nameof(Behaviour.enabled)))
                {
                    continue;
                }

                _members[p.Name] = new MemberBinder(p.Name, p.PropertyType, PropertySetter(type, p));
            }
        }
    }

    public Type Type { get; }

    public IReadOnlyDictionary<string, MemberBinder> Members => _members;

    public static TypeBinder For(Type type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var binder))
            {
                binder = new TypeBinder(type);
                Cache[type] = binder;
            }

            return binder;
        }
    }

    public MemberBinder? Find(string name) => _members.GetValueOrDefault(name);

    /// <summary>True when instances can be made for nested records and data assets.</summary>
    public bool CanCreate => Type.IsValueType || (!Type.IsAbstract && Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    public object Create()
    {
        if (_factory is null)
        {
            Expression body;
            if (Type.IsValueType)
            {
                body = Expression.Convert(Expression.Default(Type), typeof(object));
            }
            else
            {
                var ctor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                    ?? throw new InvalidOperationException($"'{Type.FullName}' has no parameterless constructor.");
                body = Expression.New(ctor);
            }

            _factory = Expression.Lambda<Func<object>>(body).Compile();
        }

        return _factory();
    }

    private static Action<object, object?> FieldSetter(Type owner, FieldInfo f)
    {
        if (owner.IsValueType)
        {
            // A boxed struct is changed in place; the compiled form would change a copy.
            return f.SetValue;
        }

        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, f.DeclaringType!), f),
            Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    private static Action<object, object?> PropertySetter(Type owner, PropertyInfo p)
    {
        if (owner.IsValueType)
        {
            return p.SetValue;
        }

        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var call = Expression.Call(Expression.Convert(target, p.DeclaringType!), p.SetMethod!, Expression.Convert(value, p.PropertyType));
        return Expression.Lambda<Action<object, object?>>(call, target, value).Compile();
    }
}
