/*
 * Finds objects in the loaded scenes by name, path, tag or component type, and runs the debug GUI,
 * gizmo and animator IK hooks. Single-result searches go through FindIn, which stops at the first
 * match and skips inactive subtrees; the array searches go through VisitAll, which also reaches
 * inactive objects and leaves filtering to its callback. Both go depth first, parent before
 * children, so results follow hierarchy order. The hook passes log exceptions per behaviour and
 * carry on with the next.
 */
namespace PoseParty.Engine;

/// <summary>Lookups over the loaded scenes and the host's debug passes.</summary>
public sealed partial class Runtime
{
    /// <summary>
    /// Belongs to the VisitLive walk, which clears and refills it for each scene. A second walk on
    /// the same runtime must not begin inside a hook of the first, or it would empty the list under
    /// it.
    /// </summary>
    private readonly List<SceneObject> _liveWalkRoots = [];

    internal SceneObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // Splits off the root name: "/A/B/C" becomes "A" and "B/C", and the rest is looked up
            // below that root. "/A" leaves one part, so the root itself is the result.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var scene in Scenes.Loaded)
            {
                foreach (var root in scene.roots)
                {
                    // Roots may share a name, so a failed lookup under one goes on to the next.
                    if (root.name == parts[0] && root.activeInHierarchy)
                    {
                        var t = parts.Length > 1 ? root.transform.Find(parts[1]) : root.transform;
                        // An active root can hold an inactive target, so the target is tested as
                        // well.
                        if (t is not null && t.sceneObject.activeInHierarchy)
                        {
                            return t.sceneObject;
                        }
                    }
                }
            }

            return null;
        }

        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.roots)
            {
                // A name without a slash matches at any depth, and the first active match in scene
                // and hierarchy order wins.
                var found = FindIn(root, o => o.name == name);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.roots)
            {
                // Same walk as a plain name search, so a tag on an inactive object is not found
                // and the result is null.
                var found = FindIn(root, o => o.CompareTag(tag));
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        VisitAll(o =>
        {
            // VisitAll includes inactive objects, so they are dropped here. With no match the
            // caller gets an empty array, not null.
            if (o.activeInHierarchy && o.CompareTag(tag))
            {
                list.Add(o);
            }
        });
        return [.. list];
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        VisitAll(o =>
        {
            // This looks at the object, not at enabled: a disabled behaviour on an active object
            // is still returned.
            if (!includeInactive && !o.activeInHierarchy)
            {
                return;
            }

            foreach (var c in o._components)
            {
                // T may be an interface as well as a component class, and one object adds an entry
                // for each component that fits.
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
        });
        return [.. list];
    }

    private static SceneObject? FindIn(SceneObject obj, Func<SceneObject, bool> match)
    {
        // Nothing below an inactive object is active, so the whole subtree can be skipped.
        if (!obj.activeInHierarchy)
        {
            return null;
        }

        if (match(obj))
        {
            return obj;
        }

        foreach (var child in obj._transform._children)
        {
            var found = FindIn(child.sceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Visits every object of every loaded scene in hierarchy order.</summary>
    public void VisitAll(Action<SceneObject> visit)
    {
        foreach (var scene in Scenes.Loaded)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                Visit(root, visit);
            }
        }
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        // The count is read again at each turn, so children that the callback adds under this
        // object are visited too.
        for (var i = 0; i < obj._transform._children.Count; i++)
        {
            Visit(obj._transform._children[i].sceneObject, visit);
        }
    }

    /// <summary>Calls OnDebugGui on every live behaviour that has one.</summary>
    public void DrawDebugGui(IDebugGui gui) => VisitLive(HookMask.DebugGui, gui, null);

    /// <summary>Calls OnDrawGizmos on every live behaviour that has one.</summary>
    public void DrawGizmos(IGizmos gizmos) => VisitLive(HookMask.Gizmos, null, gizmos);

    /// <summary>Calls OnAnimatorIK on the object's live behaviours (the animation system's IK pass).</summary>
    internal static void CallAnimatorIK(SceneObject obj, int layer)
    {
        foreach (var c in obj._components)
        {
            // The mask test spares behaviours without the hook a call. Children are not visited;
            // the pass covers this one object.
            if (c is Behaviour { isActiveAndEnabled: true } b && (b._hooks & HookMask.AnimatorIK) != 0)
            {
                try
                {
                    b.OnAnimatorIK(layer);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    // Runs every frame while the overlay or gizmos are shown: no closures, and the roots are copied into a reused list
    // (a hook may add objects while the walk goes on).
    private void VisitLive(HookMask hook, IDebugGui? gui, IGizmos? gizmos)
    {
        var loaded = Scenes.Loaded;
        for (var s = 0; s < loaded.Count; s++)
        {
            // Filled per scene, just before its walk, so roots added to a later scene by a hook
            // are still seen.
            _liveWalkRoots.Clear();
            _liveWalkRoots.AddRange(loaded[s].roots);
            for (var r = 0; r < _liveWalkRoots.Count; r++)
            {
                VisitLive(_liveWalkRoots[r], hook, gui, gizmos);
            }
        }

        // Emptied at the end so the field does not keep objects alive between frames.
        _liveWalkRoots.Clear();
    }

    private static void VisitLive(SceneObject o, HookMask hook, IDebugGui? gui, IGizmos? gizmos)
    {
        // Children of an inactive object are inactive too.
        if (!o.activeInHierarchy)
        {
            return;
        }

        var components = o._components;
        for (var i = 0; i < components.Count; i++)
        {
            // Testing enabled is enough, as the object was found active above.
            if (components[i] is Behaviour { enabled: true } b && (b._hooks & hook) != 0)
            {
                try
                {
                    // The public callers pass exactly one of gui and gizmos, and the one that is
                    // set must match the hook bit.
                    if (gui is not null)
                    {
                        b.OnDebugGui(gui);
                    }
                    else
                    {
                        b.OnDrawGizmos(gizmos!);
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        var children = o._transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            VisitLive(children[i].sceneObject, hook, gui, gizmos);
        }
    }
}
