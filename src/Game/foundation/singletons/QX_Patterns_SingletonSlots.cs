using PoseParty.Engine;

namespace Core;

/// <summary>
/// Per runtime: the managed-singleton slots filled under it. The slots are class-wide, so when the runtime is
/// disposed its instances are dropped; a later runtime then creates its own instead of reusing dead ones.
/// </summary>
internal sealed class QX_Patterns_SingletonSlots : IDisposable
{
    private readonly List<Action<Runtime>> _slots = [];
    private readonly Runtime? _runtime = Runtime.CurrentOrNull;

    public void Track(Action<Runtime> clear)
    {
        if (!_slots.Contains(clear))
        {
            _slots.Add(clear);
        }
    }

    public void Dispose()
    {
        if (_runtime is null)
        {
            return;
        }

        foreach (var clear in _slots)
        {
            clear(_runtime);
        }

        _slots.Clear();
    }
}
