/*
 * Runs the animation phase of each frame and calls the functions that clip events name.
 * OnAnimation hands this system to each animator it samples, so events can be queued with
 * QueueEvent, and DeliverEvents empties that queue once IK and rigs are done.
 * AnimationEventDispatch finds the receiving methods by name and keeps a compiled delegate per
 * type and name. Exceptions are caught per animator, rig and event, so one failure is logged and
 * the rest go on.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace PoseParty.Engine;

/// <summary>
/// The animation phase of the frame: every enabled animator samples, then the IK pass runs, then the rigs,
/// then the events queued while sampling are delivered.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = [];
    private readonly List<RigBuilder?> _rigBuilders = [];
    private readonly List<(Animator Animator, AnimationEvent Event, AnimationClip Clip)> _events = [];
    private bool _compact;

    /// <summary>Counts the frame's animation passes; animators stamp the transforms they write with it.</summary>
    internal int Pass { get; private set; }

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => Remove(_animators, animator);

    internal void Register(RigBuilder builder) => _rigBuilders.Add(builder);

    internal void Unregister(RigBuilder builder) => Remove(_rigBuilders, builder);

    internal void QueueEvent(Animator animator, AnimationEvent e, AnimationClip clip) => _events.Add((animator, e, clip));

    /// <summary>
    /// Blanks the slot because the loops in OnAnimation go by index and may be running. If B, at
    /// index 1 of A, B, C, took A out of the list, C would move to index 1 and be missed. The next
    /// OnAnimation drops the blanks.
    /// </summary>
    private void Remove<T>(List<T?> list, T item) where T : class
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            list[i] = null;
            _compact = true;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnAnimation()
    {
        if (_compact)
        {
            _compact = false;
            _animators.RemoveAll(static a => a is null);
            _rigBuilders.RemoveAll(static r => r is null);
        }

        // Raised before sampling, so the animators' stamps and the number given to the rigs agree
        // within the frame.
        Pass++;
        var dt = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        // Fixed for both animator loops: an animator registered while they run waits for the next
        // frame, so it gets no IK without having sampled. The rig loop reads its count live, so a
        // builder added meanwhile still runs.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is { isActiveAndEnabled: true })
            {
                try
                {
                    a.Sample(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : dt, this);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        // A separate loop, so IK starts only after the sampling loop is through. The enabled test
        // is repeated because an animator may have been disabled or unregistered since.
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is { isActiveAndEnabled: true })
            {
                try
                {
                    a.RunIKPass();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        for (var i = 0; i < _rigBuilders.Count; i++)
        {
            var r = _rigBuilders[i];
            if (r is { isActiveAndEnabled: true })
            {
                try
                {
                    r.Evaluate(Pass);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }

        DeliverEvents();
    }

    private void DeliverEvents()
    {
        // Receivers may play states or destroy objects; events they cause wait for the next frame.
        var n = _events.Count;
        for (var i = 0; i < n; i++)
        {
            var (animator, ev, clip) = _events[i];
            // An earlier receiver may have destroyed this animator; its event is then dropped with
            // the batch.
            if (!animator.Exists())
            {
                continue;
            }

            try
            {
                AnimationEventDispatch.Deliver(animator, ev, clip);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        // Removes only the batch counted at the start. If 3 events were queued and a receiver adds
        // one, indexes 0 to 2 go and the new one becomes index 0 for the next frame.
        _events.RemoveRange(0, n);
    }
}

/// <summary>Calls event functions by name on the components of the animator's object; compiled once per type and name.</summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// Null is cached too, for a type with no matching method, so the reflection search is not
    /// repeated for it.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<object, AnimationEvent>?> Cache = [];

    /// <summary>
    /// Calls each live component that has a matching method, not only the first. An exception from
    /// one ends the delivery to the components after it, and DeliverEvents logs it.
    /// </summary>
    public static void Deliver(Animator animator, AnimationEvent ev, AnimationClip clip)
    {
        var received = false;
        var comps = animator.sceneObject._components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            var call = Resolve(c.GetType(), ev.functionName);
            if (call is null)
            {
                continue;
            }

            received = true;
            call(c, ev);
        }

        if (!received && animator.WarnMissingReceiver(ev.functionName))
        {
            Log.Warning($"Animation event '{ev.functionName}' of clip '{clip.name}' on '{animator.name}' has no receiver.");
        }
    }

    internal static Action<object, AnimationEvent>? Resolve(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            cached = Build(type, name);
            Cache[(type, name)] = cached;
            return cached;
        }
    }

    private static Action<object, AnimationEvent>? Build(Type type, string name)
    {
        // One supported parameter wins over none; several candidates of one kind take the first declared.
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 1 && Supported(ps[0].ParameterType))
            {
                best = m;
                break;
            }

            if (ps.Length == 0)
            {
                // Kept only as a fallback: the search goes on, so with Play() and Play(int) the
                // int version wins in either order.
                best ??= m;
            }
        }

        if (best is null)
        {
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var ev = Expression.Parameter(typeof(AnimationEvent), "ev");
        var instance = Expression.Convert(target, type);
        var args = best.GetParameters();
        Expression call;
        if (args.Length == 0)
        {
            call = Expression.Call(instance, best);
        }
        else
        {
            var pt = args[0].ParameterType;
            // An object reference of another type reaches the method as null, since TypeAs does
            // not throw.
            Expression arg = pt == typeof(string) ? Expression.Field(ev, nameof(AnimationEvent.stringParameter))
                : pt == typeof(float) ? Expression.Field(ev, nameof(AnimationEvent.floatParameter))
                : pt == typeof(int) ? Expression.Field(ev, nameof(AnimationEvent.intParameter))
                : pt == typeof(AnimationEvent) ? ev
                : Expression.TypeAs(Expression.Field(ev, nameof(AnimationEvent.objectReferenceParameter)), pt);
            call = Expression.Call(instance, best, arg);
        }

        return Expression.Lambda<Action<object, AnimationEvent>>(call, target, ev).Compile();
    }

    /// <summary>
    /// The basic types must match exactly, so a method whose one parameter is a double or bool is
    /// no candidate.
    /// </summary>
    private static bool Supported(Type t) =>
        t == typeof(string) || t == typeof(float) || t == typeof(int) || t == typeof(AnimationEvent) ||
        t == typeof(object) || (typeof(EngineObject).IsAssignableFrom(t) && !t.IsValueType);
}
