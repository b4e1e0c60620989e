namespace PoseParty.Engine;

/// <summary>
/// A component's lifecycle bookkeeping, kept together and written only by the lifecycle code: which hooks have run
/// and where the behaviour sits in the frame loop's live lists.
/// </summary>
internal struct LifecycleRecord
{
    /// <summary>Awake has run (or was not due: a transform).</summary>
    public bool Awakened;

    /// <summary>Start has run.</summary>
    public bool Started;

    /// <summary>OnEnable ran last (not OnDisable): the behaviour counts as enabled and active.</summary>
    public bool EnableCalled;

    /// <summary>Waiting in the start pass's queue.</summary>
    public bool StartQueued;

    /// <summary>Index in the live Update list, or -1.</summary>
    public int UpdateSlot;

    /// <summary>Index in the live LateUpdate list, or -1.</summary>
    public int LateUpdateSlot;

    /// <summary>Index in the live FixedUpdate list, or -1.</summary>
    public int FixedUpdateSlot;

    public static LifecycleRecord Fresh => new() { UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1 };
}
