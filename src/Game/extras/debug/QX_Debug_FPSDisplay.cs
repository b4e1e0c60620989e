using Core.Extras.Debug;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// The frame-time overlay: an exponential average (weight 0.1 on the newest frame) of the real frame time, shown
/// as "16.7 ms (60 fps)" along the top of the screen while the debug overlay is on.
/// </summary>
public class QX_Debug_FPSDisplay : Behaviour
{
    /// <summary>Smoothed frame time in seconds.</summary>
    public float deltaTime;

    private readonly char[] _text = new char[48];
    private int _length;

    /// <summary>The overlay's text for the current average (allocation-free: the characters are reused).</summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _length);

    protected override void Update()
    {
        // The host's stopwatch when it measures one, so the figure matches the wall clock in fixed-step runs too.
        var frame = Time.realFrameTime > 0f ? Time.realFrameTime : Time.unscaledDeltaTime;
        deltaTime += (frame - deltaTime) * 0.1f;
    }

    protected override void OnDebugGui(IDebugGui gui)
    {
        if (DevelopmentMode.IsRelease)
        {
            return;
        }

        var w = Screen.width;
        var h = Screen.height;
        var height = 2 * h / 100;
        Format();
        // Engine screen space has its origin at the bottom-left: the label hugs the top edge.
        gui.Label(new Rect(0, h - height, w, height), Text, height, new Color(0f, 0f, 0.5f, 1f));
    }

    /// <summary>Writes "{ms:0.0} ms ({fps:0.} fps)" into the reused buffer.</summary>
    public void Format()
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var span = _text.AsSpan();
        var n = 0;
        (deltaTime * 1000f).TryFormat(span, out var written, "0.0", culture);
        n += written;
        Append(span, ref n, " ms (");
        var fps = deltaTime > 0f ? 1f / deltaTime : float.PositiveInfinity;
        if (float.IsFinite(fps))
        {
            fps.TryFormat(span[n..], out written, "0.", culture);
            n += written;
        }
        else
        {
            Append(span, ref n, "∞");
        }

        Append(span, ref n, " fps)");
        _length = n;
    }

    private static void Append(Span<char> span, ref int n, string text)
    {
        text.AsSpan().CopyTo(span[n..]);
        n += text.Length;
    }
}
