namespace PoseParty.Engine;

/// <summary>A group of constraints (components on its object and below) blended over the animation by one weight.</summary>
public sealed class Rig : Behaviour
{
    /// <summary>0 leaves the animated pose, 1 applies the constraints fully.</summary>
    public float weight = 1f;

    private readonly List<RigConstraint> _constraints = [];
    private readonly bool[] _built = new bool[1];

    internal List<RigConstraint> Constraints
    {
        get
        {
            if (!_built[0])
            {
                Collect();
            }

            return _constraints;
        }
    }

    /// <summary>Collects the constraints again after the rig's hierarchy changed.</summary>
    public void Collect()
    {
        _constraints.Clear();
        sceneObject.GetComponentsInChildren(_constraints, true);
        _built[0] = true;
    }
}

/// <summary>Which rig a rig builder evaluates, and whether it is on.</summary>
public sealed class RigLayer
{
    /// <summary>The rig this layer evaluates.</summary>
    public Rig? rig;
    /// <summary>True to evaluate the rig.</summary>
    public bool active = true;

    /// <summary>An empty layer (for the data binder).</summary>
    public RigLayer()
    {
    }

    /// <summary>A layer for a rig.</summary>
    public RigLayer(Rig rig, bool active = true)
    {
        this.rig = rig;
        this.active = active;
    }
}

/// <summary>
/// Evaluates its rigs every frame after the animation and the IK pass, before LateUpdate. With no layers set it
/// takes the rigs found below its object.
/// </summary>
public sealed class RigBuilder : Behaviour
{
    /// <summary>The rig layers in evaluation order.</summary>
    public List<RigLayer> layers = [];

    private readonly PoseGuard _guard = new();
    private readonly List<Rig> _found = [];
    private readonly bool[] _searched = new bool[1];

    /// <inheritdoc/>
    protected override void Awake() => Runtime.Current.GetSystem<AnimationSystem>().Register(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Runtime.CurrentOrNull?.GetSystem<AnimationSystem>().Unregister(this);

    /// <summary>Finds the rigs and their constraints again (after adding or removing some at run time).</summary>
    public void Build()
    {
        _searched[0] = false;
        foreach (var l in layers)
        {
            l.rig?.Collect();
        }
    }

    internal void Evaluate(int animationPass)
    {
        _guard.BeginFrame(animationPass);
        if (layers.Count > 0)
        {
            for (var i = 0; i < layers.Count; i++)
            {
                var l = layers[i];
                if (l.active && l.rig.Exists())
                {
                    EvaluateRig(l.rig);
                }
            }
        }
        else
        {
            if (!_searched[0])
            {
                _found.Clear();
                sceneObject.GetComponentsInChildren(_found, true);
                foreach (var r in _found)
                {
                    r.Collect();
                }

                _searched[0] = true;
            }

            for (var i = 0; i < _found.Count; i++)
            {
                if (_found[i].Exists())
                {
                    EvaluateRig(_found[i]);
                }
            }
        }

        _guard.EndFrame();
    }

    private void EvaluateRig(Rig rig)
    {
        if (!rig.isActiveAndEnabled)
        {
            return;
        }

        var w = Mathf.Clamp01(rig.weight);
        var list = rig.Constraints;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Exists() || !c.isActiveAndEnabled || !c.IsValid)
            {
                continue;
            }

            c.Prepare(_guard);
            var cw = w * Mathf.Clamp01(c.weight);
            if (cw > 0f)
            {
                c.Solve(cw);
                c.MarkWritten(_guard);
            }
        }
    }
}

/// <summary>Base of rig constraints: a weight and a solve step on the pose the animation left.</summary>
public abstract class RigConstraint : Behaviour
{
    /// <summary>How much the constraint applies (0 to 1, times its rig's weight).</summary>
    public float weight = 1f;

    internal abstract bool IsValid { get; }

    /// <summary>Puts the driven transforms back to their base pose for this frame.</summary>
    internal abstract void Prepare(PoseGuard guard);

    /// <summary>Applies the constraint at the effective weight (constraint weight times rig weight), above 0.</summary>
    internal abstract void Solve(float effectiveWeight);

    internal abstract void MarkWritten(PoseGuard guard);

    private protected static void Guard(PoseGuard guard, Transform t)
    {
        guard.Track(t);
        guard.Restore(t);
    }
}
