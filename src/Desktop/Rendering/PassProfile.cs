using System.Runtime.InteropServices;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Development: with POSEPARTY_PASS_PROFILE=1 the renderer finishes the GL work after each pass and adds up the
/// process's CPU time per pass (the software rasteriser's threads included), printed per frame at exit. The finish
/// after each pass serialises the frame, so the frame times of such a run are not the game's.
/// </summary>
internal static unsafe partial class PassProfile
{
    private const int ClockProcessCpu = 2;
    private static readonly double[] Sums = new double[16];
    private static readonly string?[] Names = new string?[16];
    private static long _last;
    private static int _frames;

    public static readonly bool On = Environment.GetEnvironmentVariable("POSEPARTY_PASS_PROFILE") == "1";

    /// <summary>A frame starts: what the GL still has to do is left out.</summary>
    public static void Start()
    {
        if (!On)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        GlFinish();
        _last = CpuNanoseconds();
        _frames++;
    }

    /// <summary>The pass of this slot has been issued: its work is finished and counted.</summary>
    public static void Mark(int slot, string name)
    {
        if (!On)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        GlFinish();
        var now = CpuNanoseconds();
        Sums[slot] += (now - _last) / 1e6;
        Names[slot] = name;
        _last = now;
    }

    public static void Print(TextWriter to)
    {
        if (!On || _frames == 0)
        {
            return;
        }

        for (var i = 0; i < Sums.Length; i++)
        {
            if (Names[i] is { } name)
            {
                to.WriteLine(FormattableString.Invariant($"pass {name,-16} CPU ms per frame {Sums[i] / _frames:F2}"));
            }
        }
    }

    private static long CpuNanoseconds()
    {
        var ts = stackalloc long[2];
        _ = ClockGetTime(ClockProcessCpu, ts);
        return (ts[0] * 1_000_000_000L) + ts[1];
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, long* ts);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
