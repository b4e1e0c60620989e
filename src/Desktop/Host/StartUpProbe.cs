using PoseParty.Game.Hosting;

namespace PoseParty.Desktop;

/// <summary>
/// Start-up figures of a window run: when the first frame was presented, and when the first frame that shows a
/// level waiting for its tap to start was presented (loading frames before it do not count); without a window, when
/// the first such step ended.
/// </summary>
internal sealed class StartUpProbe(IHostedGame game)
{
    public double FirstFrameMs { get; private set; } = -1;

    public double ReadyFrameMs { get; private set; } = -1;

    /// <summary>Called as each frame is presented (before the rest of its step runs; headless, after each step) until both figures are known.</summary>
    public void Presented()
    {
        if (ReadyFrameMs >= 0)
        {
            return;
        }

        var now = StartUpMarks.Now();
        if (FirstFrameMs < 0)
        {
            FirstFrameMs = now;
        }

        if (game.WaitsForTapToStart)
        {
            ReadyFrameMs = now;
        }
    }

    public string Summary()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var first = string.Create(c, $"first frame presented {FirstFrameMs:F0} ms after process start");
        var ready = ReadyFrameMs >= 0
            ? string.Create(c, $"first tap-to-start frame presented {ReadyFrameMs:F0} ms after process start")
            : "no tap-to-start frame was presented";
        return first + Environment.NewLine + ready;
    }

    /// <summary>The same for a run without a window, where a frame ends with its step.</summary>
    public string HeadlessSummary() => ReadyFrameMs >= 0
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first tap-to-start step ended {ReadyFrameMs:F0} ms after process start")
        : "no step ended waiting for a tap to start";
}
