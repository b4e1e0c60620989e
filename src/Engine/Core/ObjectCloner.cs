using System.Collections;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>Copies object trees: every component's fields are copied, references into the tree point at the copies.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var runtime = Runtime.Current;
        var scene = parent?.sceneObject.scene ?? runtime.Scenes.ActiveOrKeepAlive;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        runtime.BeginConstruction();
        SceneObject root;
        try
        {
            root = CloneTree(original, scene, parent, map);
            foreach (var (from, to) in map)
            {
                if (from is Component fc && to is Component tc)
                {
                    CopyFields(fc, tc, map);
                }
            }

            if (parent is not null && worldPositionStays)
            {
                root.transform.position = original.transform.position;
                root.transform.rotation = original.transform.rotation;
            }
        }
        catch
        {
            runtime.EndConstruction((IReadOnlyList<SceneObject>?)null);
            throw;
        }

        runtime.EndConstruction(root);
        return root;
    }

    private static SceneObject CloneTree(SceneObject original, Scene scene, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(original.name, scene, parent)
        {
            tag = original.tag,
            layer = original.layer,
        };
        map[original] = copy;
        var ot = original.transform;
        if (ot.GetType() != typeof(Transform))
        {
            copy.AddComponent(ot.GetType());
            copy.transform.CopySettingsFrom(ot);
        }

        copy.transform.SetLocalPositionAndRotation(ot.localPosition, ot.localRotation);
        copy.transform.localScale = ot.localScale;
        map[ot] = copy.transform;
        if (!original.activeSelf)
        {
            copy.SetActive(false);
        }

        foreach (var c in original._components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            var cc = copy.AddComponent(c.GetType());
            if (c is Behaviour b)
            {
                ((Behaviour)cc).enabled = b.enabled;
            }

            map[c] = cc;
        }

        foreach (var child in ot._children)
        {
            CloneTree(child.sceneObject, scene, copy.transform, map);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array array when IsEngineElement(array.GetType().GetElementType()!):
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case Array array:
                return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    private static bool IsEngineElement(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);

    /// <summary>Instance fields declared by the component's own classes (the engine's bookkeeping is left out).</summary>
    internal static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(Transform) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        list.Add(f);
                    }
                }
            }

            cached = [.. list];
            FieldCache[type] = cached;
            return cached;
        }
    }
}
