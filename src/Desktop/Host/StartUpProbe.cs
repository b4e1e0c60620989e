using System.Diagnostics;

namespace PoseParty.Desktop;

/// <summary>
/// Start-up figures of a window run: when the first frame was presented, and when the first frame that shows a
/// level waiting for its tap to start was presented (loading frames before it do not count).
/// </summary>
internal sealed class StartUpProbe
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;

    public double FirstFrameMs { get; private set; } = -1;

    public double ReadyFrameMs { get; private set; } = -1;

    /// <summary>Called after each presented frame until both figures are known.</summary>
    public void Presented()
    {
        if (ReadyFrameMs >= 0)
        {
            return;
        }

        var now = (DateTime.Now - _processStart).TotalMilliseconds;
        if (FirstFrameMs < 0)
        {
            FirstFrameMs = now;
        }

        if (!PlaySystem.IsNull && PlaySystem.Instance is { isActiveAndEnabled: true, state: PlaySystem.State.WaitToStart })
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
}
