using System.Numerics;

namespace PoseParty.Engine;

/// <summary>One checked object of a scene or template file (or, as a patch, one override entry).</summary>
internal sealed class ObjectPlan
{
    public string? Id;
    public string? Name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public Type? RectType;
    public MemberPlan[]? Rect;
    public readonly List<ComponentPlan> Components = [];
    public readonly List<ObjectPlan> Children = [];
    public TemplatePlan? Template;
    public OverridePlan[] Overrides = [];

    /// <summary>The name the built object gets: its own, the template root's, else its id.</summary>
    public string EffectiveName => Name ?? Template?.Root.EffectiveName ?? Id ?? "Object";

    public Type? EffectiveRectType => RectType ?? Template?.Root.EffectiveRectType;

    /// <summary>Children in build order: a template's first, then the instance's own.</summary>
    public IEnumerable<ObjectPlan> EffectiveChildren
    {
        get
        {
            if (Template is not null)
            {
                foreach (var c in Template.Root.EffectiveChildren)
                {
                    yield return c;
                }
            }

            foreach (var c in Children)
            {
                yield return c;
            }
        }
    }

    /// <summary>The concrete type of the first component assignable to t, in build order; null when none.</summary>
    public Type? FindComponentType(Type t)
    {
        if (t.IsAssignableFrom(typeof(Transform)))
        {
            return typeof(Transform);
        }

        if (typeof(Transform).IsAssignableFrom(t))
        {
            var rect = EffectiveRectType;
            return rect is not null && t.IsAssignableFrom(rect) ? rect : null;
        }

        var fromTemplate = Template?.Root.FindComponentType(t);
        if (fromTemplate is not null)
        {
            return fromTemplate;
        }

        foreach (var c in Components)
        {
            if (t.IsAssignableFrom(c.Type))
            {
                return c.Type;
            }
        }

        return null;
    }

    /// <summary>The descendant at a slash path of effective names, as Transform.Find would find it.</summary>
    public ObjectPlan? FindChild(string path)
    {
        var current = this;
        foreach (var part in ObjectPath.Parts(path))
        {
            ObjectPlan? next = null;
            foreach (var c in current.EffectiveChildren)
            {
                if (part.SequenceEqual(c.EffectiveName))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, MemberPlan[] members)
    {
        Type = type;
        Members = members;
    }

    /// <summary>The type to add, or for an override the type to look up on the target.</summary>
    public Type Type { get; }

    public MemberPlan[] Members { get; }
}

/// <summary>A change to one object of a template instance, found by its child path from the instance root.</summary>
internal sealed class OverridePlan
{
    public OverridePlan(string path, ObjectPlan patch)
    {
        Path = path;
        Patch = patch;
    }

    public string Path { get; }

    public ObjectPlan Patch { get; }
}

/// <summary>A parsed and checked template file, cached per runtime.</summary>
internal sealed class TemplatePlan
{
    public TemplatePlan(string path, string file, ObjectPlan root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    public string Path { get; }

    public string File { get; }

    public ObjectPlan Root { get; }
}
