using PoseParty.Engine;

namespace PoseParty.Game.UI;

/// <summary>
/// A screen that takes the pointer and the keys while it is open (end panel, reveal, fail, wardrobe, level map, pause): put it on
/// the screen's root object. Opening the object puts it on the <see cref="ModalStack"/>, closing takes it off; the
/// stack draws the top screen's canvas above the others and above every plain canvas (HUD, feedback texts).
/// </summary>
public sealed class ModalScreen : Behaviour
{
    /// <summary>What the player calls it (named by tests and the autoplayer).</summary>
    public string title = string.Empty;

    /// <summary>Stays above every other screen (the pause panel).</summary>
    public bool alwaysOnTop;

    /// <summary>The screen's way back, called by Esc (the wardrobe's close, the reveal's "Later"); empty: Esc pauses.</summary>
    public List<MethodBinding> back = [];

    /// <summary>The canvas the screen draws in; by default the root canvas above it.</summary>
    public Canvas? canvas;

    private int _authoredOrder;
    private bool _raised;

    /// <summary>True when Esc has something to call.</summary>
    public bool HasWayBack => back.Count > 0;

    /// <summary>The root canvas the stack orders.</summary>
    public Canvas? OrderedCanvas => canvas ??= GetComponentInParent<Canvas>()?.rootCanvas;

    /// <summary>Calls the way back (nothing when there is none).</summary>
    public void GoBack()
    {
        for (var i = 0; i < back.Count; i++)
        {
            back[i].Invoke();
        }
    }

    internal void Raise(int order)
    {
        if (OrderedCanvas is not { } c)
        {
            return;
        }

        if (!_raised)
        {
            _authoredOrder = c.sortingOrder;
            _raised = true;
        }

        c.sortingOrder = order;
    }

    internal void Lower()
    {
        if (_raised && OrderedCanvas is { } c && c.Exists())
        {
            c.sortingOrder = _authoredOrder;
        }

        _raised = false;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => ModalStack.Current?.Push(this);

    /// <inheritdoc/>
    protected override void OnDisable() => ModalStack.Current?.Remove(this);
}
