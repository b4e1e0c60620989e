namespace PoseParty.Desktop.Tests;

/// <summary>A fact that needs a real display (DISPLAY set and the X server answering); skipped with a message otherwise.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayAvailable)
        {
            Skip = "No display: DISPLAY is unset or the X server does not answer (run under xvfb-run or .ci/run to draw windows).";
        }
    }

    public static bool DisplayAvailable { get; } =
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && DisplayProbe.IsAvailable();
}

/// <summary>A theory that needs a real display; skipped with a message otherwise.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.DisplayAvailable)
        {
            Skip = "No display: DISPLAY is unset or the X server does not answer (run under xvfb-run or .ci/run to draw windows).";
        }
    }
}
