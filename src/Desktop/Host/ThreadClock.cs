using System.Runtime.InteropServices;

namespace PoseParty.Desktop;

/// <summary>
/// CPU time of the calling thread (Linux clock_gettime), so that a timing run can tell the work of its own thread
/// from time lost to other processes on a busy machine. Zero where the clock is not available.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTimeId = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static double NowMs()
    {
        if (_unavailable)
        {
            return 0;
        }

        try
        {
            return ClockGetTime(ThreadCpuTimeId, out var ts) == 0 ? (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6) : 0;
        }
        catch (EntryPointNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
        catch (DllNotFoundException)
        {
            _unavailable = true;
            return 0;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
