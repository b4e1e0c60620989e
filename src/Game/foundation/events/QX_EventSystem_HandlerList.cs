namespace Core;

/// <summary>
/// The handlers of one key in registration order. A send walks <see cref="Snapshot"/>, an array that is
/// rebuilt only after the list changed, so a send copies nothing and changes made during a walk reach
/// only the next send.
/// </summary>
internal sealed class QX_EventSystem_HandlerList
{
    private readonly List<QX_EventSystem_HandlerBase?> _handlers = [];
    private QX_EventSystem_HandlerBase?[] _snapshot = [];
    private bool _changed;

    public int Count => _handlers.Count;

    public QX_EventSystem_HandlerBase?[] Snapshot
    {
        get
        {
            if (_changed)
            {
                // A new array: a walk still running over the old one is left as it was.
                _snapshot = [.. _handlers];
                _changed = false;
            }

            return _snapshot;
        }
    }

    public void Add(QX_EventSystem_HandlerBase? handler)
    {
        _handlers.Add(handler);
        _changed = true;
    }

    /// <summary>Removes the first handler equal to the given one; false when there is none.</summary>
    public bool RemoveFirst(Delegate? handler)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            var h = _handlers[i];
            if (handler is null ? h is null : h is not null && h.SameAs(handler))
            {
                _handlers.RemoveAt(i);
                _changed = true;
                return true;
            }
        }

        return false;
    }
}
