using System.Collections;

namespace PoseParty.Engine;

/// <summary>The objects of one file instance by id, for resolving "#id" references while building.</summary>
internal sealed class BuildScope
{
    public readonly Dictionary<string, SceneObject> Ids = new(StringComparer.Ordinal);
}

/// <summary>A checked value from a data file that makes the runtime value when objects are built.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildScope? scope);
}

/// <summary>Immutable values (numbers, strings, vectors, colours, enums, loaded assets), shared as they are.</summary>
internal sealed class ConstPlan : ValuePlan
{
    public static readonly ConstPlan Null = new(null);

    private readonly object? _value;

    public ConstPlan(object? value)
    {
        _value = value;
    }

    public override object? Create(BuildScope? scope) => _value;
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Type _elementType;
    private readonly Type? _listType;
    private readonly ValuePlan[] _items;

    /// <summary>An array of elementType, or when listType is given a List of it.</summary>
    public ListPlan(Type elementType, Type? listType, ValuePlan[] items)
    {
        _elementType = elementType;
        _listType = listType;
        _items = items;
    }

    public override object? Create(BuildScope? scope)
    {
        if (_listType is null)
        {
            var array = Array.CreateInstance(_elementType, _items.Length);
            for (var i = 0; i < _items.Length; i++)
            {
                array.SetValue(_items[i].Create(scope), i);
            }

            return array;
        }

        var list = (IList)TypeBinder.For(_listType).Create();
        for (var i = 0; i < _items.Length; i++)
        {
            list.Add(_items[i].Create(scope));
        }

        return list;
    }
}

internal sealed class DictionaryPlan : ValuePlan
{
    private readonly Type _type;
    private readonly (string Key, ValuePlan Value)[] _entries;

    public DictionaryPlan(Type type, (string Key, ValuePlan Value)[] entries)
    {
        _type = type;
        _entries = entries;
    }

    public override object? Create(BuildScope? scope)
    {
        var dict = (IDictionary)TypeBinder.For(_type).Create();
        foreach (var (key, value) in _entries)
        {
            dict[key] = value.Create(scope);
        }

        return dict;
    }
}

/// <summary>A nested plain record: a fresh instance per build, its members set from their plans.</summary>
internal sealed class RecordPlan : ValuePlan
{
    private readonly TypeBinder _binder;
    private readonly MemberPlan[] _members;

    public RecordPlan(TypeBinder binder, MemberPlan[] members)
    {
        _binder = binder;
        _members = members;
    }

    public override object? Create(BuildScope? scope)
    {
        var obj = _binder.Create();
        MemberPlan.Apply(obj, _members, scope);
        return obj;
    }
}

/// <summary>A member of a bound object and the plan of its value.</summary>
internal readonly struct MemberPlan
{
    public MemberPlan(MemberBinder member, ValuePlan value)
    {
        Member = member;
        Value = value;
    }

    public MemberBinder Member { get; }

    public ValuePlan Value { get; }

    public static void Apply(object target, MemberPlan[] members, BuildScope? scope)
    {
        for (var i = 0; i < members.Length; i++)
        {
            members[i].Member.Set(target, members[i].Value.Create(scope));
        }
    }
}

internal enum RefKind
{
    Object,
    Transform,
    Component,
}

/// <summary>"#id", "#id/Type" or "#id/Child/Path:Type": checked against the file's objects before anything is built.</summary>
internal sealed class RefPlan : ValuePlan
{
    public RefPlan(string id, string? childPath, RefKind kind, Type componentType)
    {
        Id = id;
        ChildPath = childPath;
        Kind = kind;
        ComponentType = componentType;
    }

    public string Id { get; }

    public string? ChildPath { get; }

    public RefKind Kind { get; }

    public Type ComponentType { get; }

    public override object? Create(BuildScope? scope)
    {
        var obj = scope!.Ids[Id];
        if (ChildPath is not null)
        {
            obj = obj.transform.Find(ChildPath)?.sceneObject
                ?? throw new InvalidOperationException($"'{obj.name}' has no child '{ChildPath}'.");
        }

        return Kind switch
        {
            RefKind.Object => obj,
            RefKind.Transform => obj.transform,
            _ => obj.GetComponent(ComponentType),
        };
    }
}

internal sealed class MethodBindingPlan : ValuePlan
{
    private readonly RefPlan _target;
    private readonly string _method;

    public MethodBindingPlan(RefPlan target, string method)
    {
        _target = target;
        _method = method;
    }

    public override object? Create(BuildScope? scope) => new MethodBinding((Component)_target.Create(scope)!, _method);
}
