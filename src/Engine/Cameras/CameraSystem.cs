namespace PoseParty.Engine;

/// <summary>The live virtual cameras and the brains of the runtime; brains evaluate after LateUpdate.</summary>
public sealed class CameraSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = new(8);
    private readonly List<CameraBrain> _brains = new(2);
    private int _stampCounter;

    /// <summary>The enabled virtual cameras of the runtime.</summary>
    public IReadOnlyList<VirtualCamera> LiveCameras => _cameras;

    internal void Add(VirtualCamera cam)
    {
        // Membership is looked up, not flagged: a copied camera carries its original's fields.
        if (!_cameras.Contains(cam))
        {
            _cameras.Add(cam);
        }

        cam._seenPriority = cam.priority;
        Stamp(cam);
    }

    internal void Remove(VirtualCamera cam)
    {
        _cameras.Remove(cam);
    }

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    internal void Stamp(VirtualCamera cam) => cam._stamp = ++_stampCounter;

    /// <summary>The highest priority wins; a tie goes to the camera raised or enabled most recently.</summary>
    public VirtualCamera? FindBest()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsLiveCandidate)
            {
                continue;
            }

            if (best is null || c.priority > best.priority || (c.priority == best.priority && c._stamp > best._stamp))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>Priority writes are plain field writes, so raises are noticed here, once per frame.</summary>
    internal void DetectRaises()
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.priority > c._seenPriority)
            {
                Stamp(c);
            }

            c._seenPriority = c.priority;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnBeforeDraw()
    {
        DetectRaises();
        for (var i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (!b.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                b.Evaluate(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
