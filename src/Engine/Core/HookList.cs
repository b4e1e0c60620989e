namespace PoseParty.Engine;

/// <summary>
/// The behaviours with one per-frame hook: all of them in hierarchy order, and the live ones (started, enabled,
/// active) in the same order for the frame loop.
/// </summary>
internal sealed class HookList
{
    private readonly HookMask _hook;
    private Behaviour[] _all = new Behaviour[64];
    private int _allCount;

    public HookList(HookMask hook)
    {
        _hook = hook;
    }

    public Behaviour[] Live { get; private set; } = new Behaviour[64];

    public int LiveCount { get; private set; }

    public void ClearAll()
    {
        Array.Clear(_all, 0, _allCount);
        _allCount = 0;
    }

    public void Add(Behaviour b)
    {
        if (_allCount == _all.Length)
        {
            Array.Resize(ref _all, _all.Length * 2);
        }

        _all[_allCount++] = b;
    }

    public void RefreshLive()
    {
        var live = Live;
        for (var i = 0; i < LiveCount; i++)
        {
            if (live[i] is { } b && !ReferenceEquals(b, IdleBehaviour.Instance))
            {
                Slot(b) = -1;
            }
        }

        if (live.Length < _allCount)
        {
            live = new Behaviour[_all.Length];
            Live = live;
        }

        var n = 0;
        for (var i = 0; i < _allCount; i++)
        {
            var b = _all[i];
            if (b.Life.Started && b.Life.EnableCalled)
            {
                live[n] = b;
                Slot(b) = n++;
            }
        }

        if (LiveCount > n)
        {
            Array.Clear(live, n, LiveCount - n);
        }

        LiveCount = n;
    }

    public void RemoveLive(Behaviour b)
    {
        ref var slot = ref Slot(b);
        if (slot >= 0)
        {
            Live[slot] = IdleBehaviour.Instance;
            slot = -1;
        }
    }

    private ref int Slot(Behaviour b)
    {
        switch (_hook)
        {
            case HookMask.Update:
                return ref b.Life.UpdateSlot;
            case HookMask.LateUpdate:
                return ref b.Life.LateUpdateSlot;
            default:
                return ref b.Life.FixedUpdateSlot;
        }
    }
}

/// <summary>Stands in a live list for a behaviour that left it during a pass; its hooks do nothing.</summary>
internal sealed class IdleBehaviour : Behaviour
{
    public static readonly IdleBehaviour Instance = new();
}
