using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Stretches its rect over the whole window, beyond its canvas's safe area: a backdrop that dims or blocks
/// everything behind a screen. Meant for a leaf (a backdrop image); the screen's own widgets stay in the safe area.
/// </summary>
public sealed class FillWindow : Behaviour
{
    /// <summary>Sets the rect's anchors and offsets so it covers the window (does nothing when it already does).</summary>
    public void Apply()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent)
        {
            return;
        }

        var own = parent.rect;
        var world = parent.GetWorldRect();
        if (own.width <= 0f || own.height <= 0f)
        {
            return;
        }

        var kx = world.width / own.width;
        var ky = world.height / own.height;
        var min = new Vector2(-world.xMin / kx, -world.yMin / ky);
        var max = new Vector2((Screen.width - world.xMax) / kx, (Screen.height - world.yMax) / ky);
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.One)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
        }

        if (!Close(rt.offsetMin, min) || !Close(rt.offsetMax, max))
        {
            rt.offsetMin = min;
            rt.offsetMax = max;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Runtime.Current.GetSystem<CanvasLayoutSystem>().Add(this);
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.Current.GetSystem<CanvasLayoutSystem>().Remove(this);

    private static bool Close(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f;
}
