using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// The window's frame cap: the swap waits for the display's refresh where vertical sync works, and a timer caps
/// the rate at 60 frames per second otherwise (a virtual screen has no refresh to wait for). Timing runs are
/// uncapped, so that their figures show what a frame costs.
/// </summary>
internal static class FrameCap
{
    public const int DefaultRate = 60;

    /// <summary>Window flags for the cap (vertical sync unless uncapped).</summary>
    public static ConfigFlags Flags(LaunchOptions options) => options.ReportTiming ? 0 : ConfigFlags.VSyncHint;

    /// <summary>
    /// The timer's target for the game's requested rate: with vertical sync on a display faster than 60 Hz the
    /// display's own rate, so the timer never holds the swap back; 0 means uncapped.
    /// </summary>
    public static int Target(LaunchOptions options, int requested)
    {
        if (options.ReportTiming)
        {
            return 0;
        }

        if (requested != DefaultRate)
        {
            return Math.Max(0, requested);
        }

        var display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return display > DefaultRate && display <= 360 ? display : DefaultRate;
    }
}
