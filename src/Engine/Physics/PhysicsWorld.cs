using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// The runtime's physics: the live colliders and bodies, body integration and trigger tracking at the fixed
/// step. Queries read the transforms as they are at the moment of the query.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly Dictionary<long, TriggerPair> _pairs = new(32);
    private readonly List<long> _stale = new(16);
    private readonly List<TriggerEvent> _events = new(32);
    private readonly List<Behaviour> _receivers = new(8);
    private WorldShape[] _shapes = new WorldShape[64];
    private Rigidbody?[] _shapeBodies = new Rigidbody?[64];
    private int _step;

    /// <summary>Gravity for rigid bodies that use it (m/s²).</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders by default.</summary>
    public bool queriesHitTriggers = true;

    internal List<Collider> Colliders => _colliders;

    /// <summary>Colliders registered in this runtime.</summary>
    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c) => IndexedList.Add(_colliders, c, ref c._worldIndex);

    internal void Remove(Collider c) => IndexedList.Remove(_colliders, c, ref c._worldIndex, static (m, i) => m._worldIndex = i);

    internal void Add(Rigidbody b) => IndexedList.Add(_bodies, b, ref b._worldIndex);

    internal void Remove(Rigidbody b) => IndexedList.Remove(_bodies, b, ref b._worldIndex, static (m, i) => m._worldIndex = i);

    /// <summary>Lists whose members remember their own index, for O(1) swap removal.</summary>
    private static class IndexedList
    {
        // Indexes are checked against the list: a copied component carries its original's index.
        public static void Add<T>(List<T> list, T item, ref int index) where T : class
        {
            if (IsListed(list, index, item))
            {
                return;
            }

            index = list.Count;
            list.Add(item);
        }

        public static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
        {
            var i = index;
            index = -1;
            if (!IsListed(list, i, item))
            {
                return;
            }

            var last = list.Count - 1;
            var moved = list[last];
            list[i] = moved;
            if (!ReferenceEquals(moved, item))
            {
                setIndex(moved, i);
            }

            list.RemoveAt(last);
        }

        private static bool IsListed<T>(List<T> list, int index, T item) where T : class =>
            index >= 0 && index < list.Count && ReferenceEquals(list[index], item);
    }

    internal bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if ((layerMask & (1 << c.sceneObject.layer)) == 0)
        {
            return false;
        }

        if (!c.isTrigger)
        {
            return true;
        }

        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    /// <inheritdoc/>
    protected internal override void OnFixedStep()
    {
        var dt = Time.fixedDeltaTime;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDestroyed && b.sceneObject.activeInHierarchy)
            {
                b.Integrate(dt, gravity);
            }
        }

        UpdateTriggers();
    }

    /// <summary>
    /// A pair reports when a trigger overlaps another collider and at least one of them has a rigid body.
    /// A pair whose collider was disabled or destroyed exits at the next step; exits go only to objects that still exist.
    /// </summary>
    private void UpdateTriggers()
    {
        _step++;
        var n = _colliders.Count;
        if (_shapes.Length < n)
        {
            _shapes = new WorldShape[Math.Max(n, _shapes.Length * 2)];
            _shapeBodies = new Rigidbody?[_shapes.Length];
        }

        for (var i = 0; i < n; i++)
        {
            _shapes[i] = _colliders[i].GetWorldShape();
            _shapeBodies[i] = _colliders[i].attachedRigidbody;
        }

        for (var i = 0; i < n; i++)
        {
            var a = _colliders[i];
            for (var j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (!(a.isTrigger || b.isTrigger) || (_shapeBodies[i] is null && _shapeBodies[j] is null))
                {
                    continue;
                }

                if (ReferenceEquals(_shapeBodies[i], _shapeBodies[j]) && _shapeBodies[i] is not null)
                {
                    // Parts of one body do not trigger each other.
                    continue;
                }

                if (!ShapeMath.Overlaps(_shapes[i], _shapes[j]))
                {
                    continue;
                }

                var (first, second) = a.GetInstanceID() < b.GetInstanceID() ? (a, b) : (b, a);
                var key = ((long)first.GetInstanceID() << 32) | (uint)second.GetInstanceID();
                if (_pairs.TryGetValue(key, out var pair))
                {
                    pair.Step = _step;
                    _pairs[key] = pair;
                }
                else
                {
                    _pairs[key] = new TriggerPair { A = first, B = second, Step = _step };
                    _events.Add(new TriggerEvent { A = first, B = second, Enter = true });
                }
            }
        }

        foreach (var kv in _pairs)
        {
            if (kv.Value.Step != _step)
            {
                _stale.Add(kv.Key);
                _events.Add(new TriggerEvent { A = kv.Value.A, B = kv.Value.B, Enter = false });
            }
        }

        for (var i = 0; i < _stale.Count; i++)
        {
            _pairs.Remove(_stale[i]);
        }

        _stale.Clear();
        for (var i = 0; i < n; i++)
        {
            _shapeBodies[i] = null;
        }

        // Handlers run after detection so that they may enable, disable or move colliders freely.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Dispatch(e.A, e.B, e.Enter);
            Dispatch(e.B, e.A, e.Enter);
        }

        _events.Clear();
    }

    /// <summary>
    /// Tells the behaviours on the collider's object, and on its body's object when that is another one.
    /// Disabled behaviours hear it too, so that a trigger can switch a behaviour on.
    /// </summary>
    private void Dispatch(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed || self._sceneObject is null || self._sceneObject.IsDestroyed)
        {
            return;
        }

        _receivers.Clear();
        Collect(self.sceneObject);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.sceneObject, self.sceneObject))
        {
            Collect(body.sceneObject);
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    r.OnTriggerEnter(other);
                }
                else
                {
                    r.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }

        _receivers.Clear();
    }

    private void Collect(SceneObject obj)
    {
        var comps = obj._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b._hooks & HookMask.Triggers) != 0 && !b.IsDestroyed)
            {
                _receivers.Add(b);
            }
        }
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Step;
    }

    private struct TriggerEvent
    {
        public Collider A;
        public Collider B;
        public bool Enter;
    }
}
