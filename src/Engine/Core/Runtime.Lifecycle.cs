/*
 * Carries objects and components through waking, enabling, disabling and destruction. Waking is
 * held back while a construction block is open; the call that closes the outermost block goes down
 * the tree through WakeTree, WakeObject, WakeComponent and EnableIfLive. Later changes of active
 * or enabled state reach the same EnableIfLive and DisableIfLive, and the Life flags keep a hook
 * from running twice. Destroy requests wait in queues that the frame loop empties after the
 * end-of-frame routines, delayed ones first. Exceptions from hooks are logged, so one failing
 * component does not stop the rest.
 */
namespace PoseParty.Engine;

/// <summary>Lifecycle rules: waking, activation, enabling and deferred destruction.</summary>
public sealed partial class Runtime
{
    /// <summary>Objects built from now on wake only when the matching <see cref="EndConstruction(IReadOnlyList{SceneObject})"/> runs.</summary>
    internal void BeginConstruction() => _constructionDepth++;

    /// <summary>Ends a construction block and wakes the given roots in hierarchy order.</summary>
    internal void EndConstruction(IReadOnlyList<SceneObject>? roots)
    {
        // Lowered before the test, so a null list still closes the block. In a nested block the
        // depth drops from 2 to 1 and nothing wakes here; those objects wake with the outer block
        // if they lie under its roots.
        _constructionDepth--;
        if (_constructionDepth > 0 || roots is null)
        {
            return;
        }

        // A snapshot: an Awake may move a root away (keep-alive, reparenting), which must not skip the next one.
        var snapshot = RentList();
        for (var i = 0; i < roots.Count; i++)
        {
            snapshot.Add(roots[i]);
        }

        for (var i = 0; i < snapshot.Count; i++)
        {
            WakeTree(snapshot[i]);
        }

        ReturnList(snapshot);
    }

    internal void EndConstruction(SceneObject root)
    {
        _constructionDepth--;
        if (_constructionDepth == 0)
        {
            WakeTree(root);
        }
    }

    /// <summary>
    /// Wakes parents before children. Stopping at an inactive object leaves its subtree asleep
    /// until RefreshActive turns it on. The test is made on arrival because an earlier Awake may
    /// have destroyed or deactivated an object already in a snapshot.
    /// </summary>
    private void WakeTree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj._activeInHierarchy)
        {
            return;
        }

        WakeObject(obj);
        var children = obj._transform._children;
        if (children.Count == 0)
        {
            return;
        }

        // Copied after the object's own hooks, so children they added are included.
        var snapshot = RentList();
        for (var i = 0; i < children.Count; i++)
        {
            snapshot.Add(children[i].sceneObject);
        }

        for (var i = 0; i < snapshot.Count; i++)
        {
            WakeTree(snapshot[i]);
        }

        ReturnList(snapshot);
    }

    /// <summary>
    /// A pool rather than one shared list, because WakeTree recurses and holds a list per level.
    /// Return a list once, after its last use.
    /// </summary>
    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    /// <summary>Awake (once) then OnEnable for each component in order; queues Start.</summary>
    private void WakeObject(SceneObject obj)
    {
        // Set before the hooks, so a RefreshActive that one of them triggers during construction
        // treats this object as already woken.
        obj._woken = true;
        var comps = obj._components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A hook may deactivate its own object. The remaining components then wait for the
            // next activation, when the Awakened flag skips those already done.
            if (!obj._activeInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            WakeComponent(comps[i]);
        }
    }

    internal void WakeComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Life.Awakened)
        {
            // Set first, so neither a re-entrant call nor an Awake that throws leads to a second
            // run. After a throw the component still goes on to be enabled.
            c.Life.Awakened = true;
            try
            {
                c.InvokeAwake();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (c is Behaviour b)
        {
            EnableIfLive(b);
        }
    }

    private void EnableIfLive(Behaviour b)
    {
        // EnableCalled pairs the hooks: OnEnable cannot run again until DisableIfLive has cleared
        // it. This also covers an Awake that switches its own behaviour on, since WakeComponent
        // calls here again afterwards.
        if (!b.enabled || b.Life.EnableCalled || b.IsDestroyed || !b._sceneObject!._activeInHierarchy)
        {
            return;
        }

        b.Life.EnableCalled = true;
        _liveDirty = true;
        // Queued before OnEnable, so a throw there does not lose the Start. Switching off and on
        // before the start pass finds StartQueued still set and adds no second entry; once Started
        // is set, enabling again queues nothing.
        if (!b.Life.Started && !b.Life.StartQueued)
        {
            b.Life.StartQueued = true;
            _pendingStart.Add(b);
        }

        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void DisableIfLive(Behaviour b)
    {
        if (!b.Life.EnableCalled)
        {
            return;
        }

        b.Life.EnableCalled = false;
        // Out of the live lists before the hook, so a pass in progress stops calling it even if
        // OnDisable throws.
        RemoveLive(b);
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake a change of enabled runs no hook; WakeComponent reads the value when it
        // gets there.
        if (!b.Life.Awakened)
        {
            return;
        }

        if (b.enabled)
        {
            EnableIfLive(b);
        }
        else
        {
            DisableIfLive(b);
        }
    }

    /// <summary>Recomputes activeInHierarchy under obj and runs the enable or disable hooks of what changed.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        // With activeSelf true under an inactive parent this gives false, which equals the stored
        // flag, so nothing happens until the parent is switched on.
        var now = obj.activeSelf && obj.ParentActiveInHierarchy;
        if (now == obj._activeInHierarchy)
        {
            return;
        }

        var changed = RentList();
        // The flags of the whole subtree are settled before the first hook runs, so hooks see the
        // final state of objects further down.
        SetActiveFlags(obj, now, changed);
        for (var i = 0; i < changed.Count; i++)
        {
            var o = changed[i];
            if (now)
            {
                // Objects still being built wake when their construction ends; ones that woke before come back now.
                if (o._activeInHierarchy && (_constructionDepth == 0 || o._woken))
                {
                    WakeObject(o);
                }
            }
            else
            {
                Deactivate(o);
            }
        }

        ReturnList(changed);
    }

    private static void SetActiveFlags(SceneObject obj, bool active, List<SceneObject> changed)
    {
        obj._activeInHierarchy = active;
        changed.Add(obj);
        var children = obj._transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            // A child switched off itself keeps its subtree off. Activating A with children B (on)
            // and C (off) collects A, then B, and leaves C alone.
            if (child.activeSelf && child._activeInHierarchy != active)
            {
                SetActiveFlags(child, active, changed);
            }
        }
    }

    private void Deactivate(SceneObject obj)
    {
        var comps = obj._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                DisableIfLive(b);
            }
        }

        Routines.StopAllOn(obj);
    }

    /// <summary>
    /// A repeated request does no harm: the second entry finds the object already destroyed and
    /// returns.
    /// </summary>
    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>
    /// Due on the frame clock: a delay of 2 asked for at time 10 falls due in the first frame whose
    /// time is at least 12.
    /// </summary>
    internal void QueueDelayedDestroy(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Clock.Time + delay));

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        // In request order, so OnDestroy hooks of objects due together run in the order they were asked for.
        var now = Clock.Time;
        var count = _delayedDestroys.Count;
        // Compacts in place: keep does not pass i, so no unread entry is overwritten. At time 3,
        // due times 1, 5, 2 move 5 to slot 0, and the two slots after it are removed.
        var keep = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = _delayedDestroys[i];
            if (entry.Due <= now)
            {
                EngineObject.Destroy(entry.Obj);
            }
            else
            {
                _delayedDestroys[keep++] = entry;
            }
        }

        _delayedDestroys.RemoveRange(keep, count - keep);
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        // Destroys requested by OnDestroy hooks join this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object tree now: OnDisable then OnDestroy per object, the object before its children.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        // Queued twice, or already gone with a parent handled earlier in the pass.
        if (obj.IsDestroyed)
        {
            return;
        }

        // Hooks run while the tree is still attached and unmarked, so they can reach the parent
        // and children. Detaching and marking must stay after this.
        DestroyCallbacks(obj);
        var parent = obj._transform._parent;
        if (parent is not null)
        {
            parent.DetachChild(obj._transform);
        }
        else
        {
            obj._scene?.RemoveRoot(obj);
        }

        MarkDestroyed(obj);
        MarkOrderDirty();
    }

    private void DestroyCallbacks(SceneObject obj)
    {
        Routines.StopAllOn(obj);
        var comps = obj._components;
        // Two loops, so the object's behaviours have all had OnDisable before the first OnDestroy.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                DisableIfLive(b);
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // OnDestroy answers Awake: a component on an object that was never active gets
            // neither.
            if (c.Life.Awakened && c is not Transform && !c.IsDestroyed)
            {
                try
                {
                    c.InvokeDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        var children = obj._transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyCallbacks(children[i].sceneObject);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        // Runs no hooks. Links inside the tree stay in place; the callers detach just the top
        // object.
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        obj._activeInHierarchy = false;
        foreach (var c in obj._components)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in obj._transform._children)
        {
            MarkDestroyed(child.sceneObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || c._sceneObject is null)
        {
            return;
        }

        if (c is Transform)
        {
            Log.Error($"The transform of '{c.name}' cannot be destroyed; destroy the object instead.");
            // Clearing the pending mark puts the transform back to normal, as the request is
            // refused.
            c.IsDestroyPending = false;
            return;
        }

        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            DisableIfLive(b);
        }

        if (c.Life.Awakened)
        {
            try
            {
                c.InvokeDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // Removed after the hooks, so OnDestroy still finds the component on its object.
        c._sceneObject._components.Remove(c);
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        MarkOrderDirty();
    }

    /// <summary>Drops an object tree without hooks (a failed construction that never woke).</summary>
    internal void DestroyImmediateSilently(SceneObject obj)
    {
        // Dispose uses this too, for trees that did wake; they get no OnDisable or OnDestroy.
        var parent = obj._transform._parent;
        if (parent is not null)
        {
            parent.DetachChild(obj._transform);
        }
        else
        {
            obj._scene?.RemoveRoot(obj);
        }

        MarkDestroyed(obj);
        MarkOrderDirty();
    }
}
