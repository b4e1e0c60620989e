using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// The open modal screens, bottom to top (one per runtime). The top one is drawn above the rest and takes the
/// pointer through its window-filling backdrop; screens marked always-on-top (pause) stay above any screen opened
/// after them. A new kind of screen joins by carrying a <see cref="ModalScreen"/> on its root.
/// </summary>
public sealed class ModalStack
{
    /// <summary>Sorting order of the lowest open screen's canvas; every plain canvas sorts below it.</summary>
    public const int BaseOrder = 100;

    /// <summary>Sorting order between stacked screens.</summary>
    public const int OrderStep = 10;

    /// <summary>Sorting order of an always-on-top screen (above any stack of ordinary screens).</summary>
    public const int TopOrder = 1000;

    private readonly List<ModalScreen> _open = [];

    /// <summary>The runtime's stack, or null when no runtime runs.</summary>
    public static ModalStack? Current => Runtime.CurrentOrNull?.GetService<ModalStack>();

    /// <summary>Open screens, bottom to top.</summary>
    public IReadOnlyList<ModalScreen> Open => _open;

    /// <summary>The screen that takes the pointer and the keys, or null.</summary>
    public ModalScreen? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>True while any screen of the runtime is open.</summary>
    public static bool AnyOpen => Current is { _open.Count: > 0 };

    /// <summary>The top screen of the current runtime, or null.</summary>
    public static ModalScreen? TopScreen => Current?.Top;

    internal void Push(ModalScreen screen)
    {
        _open.Remove(screen);
        var at = _open.Count;
        if (!screen.alwaysOnTop)
        {
            while (at > 0 && _open[at - 1].alwaysOnTop)
            {
                at--;
            }
        }

        _open.Insert(at, screen);
        Restack();
    }

    internal void Remove(ModalScreen screen)
    {
        if (!_open.Remove(screen))
        {
            return;
        }

        // A canvas shared with a screen still open keeps its raised order.
        var shared = false;
        for (var i = 0; i < _open.Count; i++)
        {
            shared |= ReferenceEquals(_open[i].OrderedCanvas, screen.OrderedCanvas);
        }

        if (!shared)
        {
            screen.Lower();
        }

        Restack();
    }

    private void Restack()
    {
        var ordinary = 0;
        for (var i = 0; i < _open.Count; i++)
        {
            var s = _open[i];
            s.Raise(s.alwaysOnTop ? TopOrder + i : BaseOrder + (OrderStep * ordinary++));
        }
    }
}
