/*
 * Duplicates a scene object with its components and children in two passes. Clone first lets
 * CloneTree build the new hierarchy, recording each original and its copy in one map, and then
 * lets CopyFields carry over component fields. Remap decides per value whether to replace it
 * through the map, copy it deeply or share it, guided by the Shape that Classify gives its type.
 * Reflection results and shapes are cached per type in static dictionaries guarded by locks, while
 * the maps live for one call only.
 */
using System.Collections;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>Copies object trees: every component's fields are copied, references into the tree point at the copies.</summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Holds component fields as filtered by FieldsOf. AllFieldsCache is separate because its
    /// filter for plain records differs, so the two must not be merged.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays)
    {
        var runtime = Runtime.Current;
        // Without a parent the copy goes into ActiveOrKeepAlive, which need not be the original's
        // scene.
        var scene = parent?.sceneObject.scene ?? runtime.Scenes.ActiveOrKeepAlive;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        runtime.BeginConstruction();
        SceneObject root;
        try
        {
            // The whole tree must exist before any field is copied: a component may refer to a
            // sibling or child visited later, and Remap would leave such a reference on the
            // original if the map were incomplete.
            root = CloneTree(original, scene, parent, map);
            foreach (var (from, to) in map)
            {
                // The map also holds scene object pairs, which have no component fields and are
                // passed over here.
                if (from is Component fc && to is Component tc)
                {
                    CopyFields(fc, tc, map);
                }
            }

            // CloneTree has applied the local pose. With an original at local x 1 under a parent
            // at x 5, and a new unrotated, unscaled parent at x 10, the copy sits at world x 11;
            // this moves it back to 6. Scale stays the local one, and without a parent the flag
            // has no effect.
            if (parent is not null && worldPositionStays)
            {
                root.transform.position = original.transform.position;
                root.transform.rotation = original.transform.rotation;
            }
        }
        catch
        {
            // Pairs with BeginConstruction on the failure path, passing no root, before the
            // exception goes on to the caller.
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
        // A transform of a derived type is added by type, and its settings go across through
        // CopySettingsFrom because FieldsOf stops at Transform.
        if (ot.GetType() != typeof(Transform))
        {
            copy.AddComponent(ot.GetType());
            copy.transform.CopySettingsFrom(ot);
        }

        copy.transform.SetLocalPositionAndRotation(ot.localPosition, ot.localRotation);
        copy.transform.localScale = ot.localScale;
        // Read from the copy only after the AddComponent above, so the map holds the transform
        // that the copy ends up with.
        map[ot] = copy.transform;
        if (!original.activeSelf)
        {
            copy.SetActive(false);
        }

        foreach (var c in original._components)
        {
            // The transform is already handled. A destroyed component gets no map entry, so fields
            // that refer to it keep pointing at the original.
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

    /// <summary>
    /// The copies table is new for each component: a list held by two fields of one component stays
    /// one list in the copy, but a list shared by two components becomes two.
    /// </summary>
    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, Remap(f.GetValue(from), map, copies));
        }
    }

    private enum Shape
    {
        Shared,
        Array,
        List,
        Dictionary,
        Set,
        PlainClass,
        PlainStruct,
    }

    private static readonly Dictionary<Type, Shape> Shapes = [];
    private static readonly Dictionary<Type, FieldInfo[]> AllFieldsCache = [];
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection and bound as an open delegate
    /// that takes the instance as its argument. It runs no constructor, so records need no
    /// parameterless one.
    /// </summary>
    private static readonly Func<object, object> CloneShallow =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>
    /// Objects of the tree map to their copies; plain records, lists, arrays and dictionaries are copied
    /// (once each, so sharing inside one component survives); assets and other engine objects stay shared.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // Delegates are shared, so one inside a plain record still calls its original target.
            case string or Delegate or Type:
                return value;
        }

        var type = value.GetType();
        var shape = ShapeOf(type);
        if (shape == Shape.Shared)
        {
            return value;
        }

        if (!type.IsValueType && copies.TryGetValue(value, out var done))
        {
            return done;
        }

        switch (shape)
        {
            case Shape.Array:
                {
                    var array = (Array)value;
                    var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                    // Registered before the elements are filled, so a cycle leading back to this
                    // array finds the copy instead of recursing without end. The other reference
                    // shapes do the same.
                    copies[value] = copy;
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map, copies), i);
                    }

                    return copy;
                }

            case Shape.List:
                {
                    var list = (IList)value;
                    var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                    copies[value] = copy;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map, copies));
                    }

                    return copy;
                }

            case Shape.Dictionary:
                {
                    var dict = (IDictionary)value;
                    // The comparer is carried over, since a dictionary that ignores case, for
                    // instance, would otherwise look up its keys differently in the copy.
                    var comparer = type.GetProperty("Comparer")!.GetValue(value);
                    var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                    copies[value] = copy;
                    foreach (DictionaryEntry entry in dict)
                    {
                        copy[Remap(entry.Key, map, copies)!] = Remap(entry.Value, map, copies);
                    }

                    return copy;
                }

            case Shape.Set:
                {
                    var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
                    copies[value] = copy;
                    var add = type.GetMethod("Add")!;
                    var args = new object?[1];
                    foreach (var item in (IEnumerable)value)
                    {
                        args[0] = Remap(item, map, copies);
                        add.Invoke(copy, args);
                    }

                    return copy;
                }

            default:
                {
                    // A boxed struct is cloned too, so its reference fields can be remapped in the copy.
                    var copy = CloneShallow(value);
                    // Structs are not registered: boxes have no lasting identity, and the lookup
                    // above skips value types too.
                    if (shape == Shape.PlainClass)
                    {
                        copies[value] = copy;
                    }

                    // The shallow clone already holds primitive and enum values, so only the
                    // remaining fields are visited.
                    foreach (var f in AllFieldsOf(type))
                    {
                        f.SetValue(copy, Remap(f.GetValue(value), map, copies));
                    }

                    return copy;
                }
        }
    }

    private static Shape ShapeOf(Type type)
    {
        // Classify may take the AllFieldsCache lock while this one is held. AllFieldsOf must
        // therefore never call back into ShapeOf, or the lock order could reverse and deadlock.
        lock (Shapes)
        {
            if (!Shapes.TryGetValue(type, out var shape))
            {
                shape = Classify(type);
                Shapes[type] = shape;
            }

            return shape;
        }
    }

    /// <summary>
    /// The collection tests come before the assembly test, which would class these framework types
    /// as Shared. Only the exact generic types match; a framework subclass or other collection is
    /// shared.
    /// </summary>
    private static Shape Classify(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? Shape.Array : Shape.Shared;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Shape.List;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return Shape.Dictionary;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            return Shape.Set;
        }

        if (type.IsPrimitive || type.IsEnum || type.IsPointer || !IsGameOrEngineType(type))
        {
            return Shape.Shared;
        }

        if (type.IsValueType)
        {
            foreach (var f in AllFieldsOf(type))
            {
                // A struct of two floats is Shared, as storing the boxed value copies it anyway.
                // One with a string or a nested struct field becomes PlainStruct.
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum)
                {
                    return Shape.PlainStruct;
                }
            }

            return Shape.Shared;
        }

        return Shape.PlainClass;
    }

    /// <summary>Records of the engine and of the assemblies built on it; framework classes are shared as they are.</summary>
    private static bool IsGameOrEngineType(Type type)
    {
        var engine = typeof(Component).Assembly;
        if (type.Assembly == engine)
        {
            return true;
        }

        var engineName = engine.GetName().Name;
        foreach (var r in type.Assembly.GetReferencedAssemblies())
        {
            if (r.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }

    private static FieldInfo[] AllFieldsOf(Type type)
    {
        lock (AllFieldsCache)
        {
            if (AllFieldsCache.TryGetValue(type, out var cached))
            {
                return cached;
            }

            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields from the derived type, so
            // each level is read by itself, with DeclaredOnly preventing duplicates.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum)
                    {
                        list.Add(f);
                    }
                }
            }

            cached = [.. list];
            AllFieldsCache[type] = cached;
            return cached;
        }
    }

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
                    // Readonly and delegate fields are left out, so the copy keeps what its own
                    // construction put there.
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
