using System.Globalization;

namespace PoseParty.Desktop;

/// <summary>What the process holds in memory, for <c>--report-timing</c>: resident and peak, and the managed share.</summary>
public static class MemoryReport
{
    public static string Summary()
    {
        var gc = GC.GetGCMemoryInfo();
        var (resident, peak) = Resident();
        return string.Create(CultureInfo.InvariantCulture,
            $"memory: resident {Mb(resident)} MB (peak {Mb(peak)} MB), managed heap {Mb(gc.HeapSizeBytes)} MB, GC committed {Mb(gc.TotalCommittedBytes)} MB");
    }

    /// <summary>VmRSS and VmHWM of /proc/self/status in bytes; the working set where that file is not there.</summary>
    private static (long Resident, long Peak) Resident()
    {
        long rss = -1, hwm = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line) * 1024;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    hwm = Kilobytes(line) * 1024;
                }
            }
        }
        catch (IOException)
        {
            // Not Linux: the runtime's own figures below.
        }

        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (rss >= 0 ? rss : self.WorkingSet64, hwm >= 0 ? hwm : self.PeakWorkingSet64);
    }

    private static long Kilobytes(string line)
    {
        var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
        var end = digits.IndexOf(' ');
        return long.Parse(end < 0 ? digits : digits[..end], CultureInfo.InvariantCulture);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F0", CultureInfo.InvariantCulture);
}
