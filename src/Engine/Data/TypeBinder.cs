using System.Reflection;
using System.Runtime.CompilerServices;

namespace PoseParty.Engine;

/// <summary>One settable member of a bound type: its data name, its type and its setter.</summary>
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
/// properties, by their exact names, each with its setter.
/// </summary>
internal sealed class TypeBinder
{
    private static readonly Dictionary<Type, TypeBinder> Cache = [];
    private static readonly Lock Gate = new();

    private readonly Dictionary<string, MemberBinder> _members = new(StringComparer.Ordinal);
    private bool _canConstruct;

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
                    _members[f.Name] = new MemberBinder(f.Name, f.FieldType, FieldSetter(f));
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

                _members[p.Name] = new MemberBinder(p.Name, p.PropertyType, PropertySetter(p));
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
        if (Type.IsValueType)
        {
            // The zero value, as a field of that type starts; a struct's own constructor does not run.
            return RuntimeHelpers.GetUninitializedObject(Type);
        }

        if (!_canConstruct)
        {
            _ = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"'{Type.FullName}' has no parameterless constructor.");
            _canConstruct = true;
        }

        return ComponentFactory.Construct(Type, nonPublic: true);
    }

    // Reflection's own setters, not compiled expressions: members are set while scenes load, where compiling one
    // delegate per member cost more JIT time at start-up than all the sets saved. A boxed struct is changed in place.
    private static Action<object, object?> FieldSetter(FieldInfo f) => f.SetValue;

    private static Action<object, object?> PropertySetter(PropertyInfo p) =>
        (target, value) => p.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null);
}
