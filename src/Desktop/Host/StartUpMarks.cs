using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PoseParty.Desktop;

/// <summary>
/// Milestones of a window run's start-up, in milliseconds after the process started, printed by --report-timing so
/// a slow start shows which step it spent its time in.
/// </summary>
internal static class StartUpMarks
{
    private static readonly List<(string Step, double Ms)> Marks = [];
    private static DateTime? _processStart;

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now()
    {
        _processStart ??= Process.GetCurrentProcess().StartTime;
        return (DateTime.Now - _processStart.Value).TotalMilliseconds;
    }

    public static void Mark(string step)
    {
        lock (Marks)
        {
            Marks.Add((step, Now()));
        }
    }

    public static string Summary()
    {
        var sb = new StringBuilder("start-up steps (ms after process start):");
        lock (Marks)
        {
            foreach (var (step, ms) in Marks)
            {
                sb.Append(CultureInfo.InvariantCulture, $" {step} {ms:F0};");
            }
        }

        return sb.ToString().TrimEnd(';');
    }
}
