using PoseParty.Engine;

namespace Core;

/// <summary>
/// Hosts the pending delayed calls; created in the active scene on first use, gone with it (and its calls with it).
/// The calls wait as entries checked once a frame, so scheduling one allocates nothing in steady play.
/// </summary>
public sealed class QX_Utility_FunctionDelayerInstance : QX_Patterns_SingletonMono<QX_Utility_FunctionDelayerInstance>
{
    private readonly List<Pending> _pending = new(16);
    private readonly List<Pending> _due = new(16);

    /// <summary>Calls still waiting.</summary>
    public int PendingCount => _pending.Count;

    protected override void UseThisInsteadOfBoot()
    {
    }

    internal void Add(Delegate action, float delay, Action<object?>? callBackFunc, object?[] args) =>
        // Counted from the next frame's time, like a routine's wait that begins now.
        _pending.Add(new Pending(action, Time.time + delay, callBackFunc, args, Time.frameCount));

    protected override void Update()
    {
        var now = Time.time;
        var frame = Time.frameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            // Never in the frame it was scheduled, even with no delay.
            if (p.Frame < frame && now >= p.Due)
            {
                _due.Add(p);
                _pending.RemoveAt(i);
                i--;
            }
        }

        // Run after the scan: an action may schedule further calls. Each call has left the pending list before it
        // runs, so it runs once; one that throws is logged and the calls due after it still run.
        for (var i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            try
            {
                var result = QX_Utility_FunctionDelayUtility.Invoke(p.Action, p.Args);
                p.CallBack?.Invoke(result);
            }
            catch (Exception e)
            {
                Log.Error($"A delayed call ({p.Action.Method.Name}) failed: {e}");
            }
        }

        _due.Clear();
    }

    private readonly record struct Pending(Delegate Action, float Due, Action<object?>? CallBack, object?[] Args, int Frame);
}
