using System.Globalization;

namespace PoseParty.Desktop;

/// <summary>
/// Frame-time figures of a window run, collected without allocating: the frame time by the wall clock, the
/// renderer's CPU time, its draw calls and vertices, and what the renderer allocated. The first frames are
/// warm-up (uploads, first level load) and are left out.
/// </summary>
internal sealed class FrameTiming
{
    private const int Warmup = 30;
    private const int Capacity = 1 << 15;
    private const int MaxScreens = 16;
    private readonly double[] _frame = new double[Capacity];
    private readonly double[] _draw = new double[Capacity];
    private readonly double[] _thread = new double[Capacity];
    private readonly double[] _ui = new double[Capacity];
    private readonly byte[] _screenOf = new byte[Capacity];
    // Slot 0 is "no screen open"; the others are the top screens' titles in the order first seen.
    private readonly string?[] _screens = new string?[MaxScreens];
    private int _screenCount = 1;
    private string? _byScreen;
    private long _drawAllocated;
    private long _frameAllocated;
    private bool _lastCounted;
    private long _drawCalls;
    private long _vertices;
    private long _triangles;
    private int _count;
    private int _seen;
    private TimeSpan _cpuAtFirst;

    /// <summary>One frame's figures; <paramref name="topScreen"/> is the title of the screen on top (null: none).</summary>
    public void Add(double frameMs, double drawMs, double drawThreadMs, double uiThreadMs, long drawAllocated, int drawCalls, int vertices, int triangles,
        string? topScreen = null)
    {
        _seen++;
        _lastCounted = _seen > Warmup && _count < Capacity;
        if (!_lastCounted)
        {
            return;
        }

        if (_count == 0)
        {
            // Every thread of the process (the rasteriser's too): what the frames cost whatever else the machine runs.
            _cpuAtFirst = ProcessCpu();
        }

        _frame[_count] = frameMs;
        _draw[_count] = drawMs;
        _thread[_count] = drawThreadMs;
        _ui[_count] = uiThreadMs;
        _screenOf[_count] = ScreenSlot(topScreen);
        _drawAllocated += drawAllocated;
        _drawCalls += drawCalls;
        _vertices += vertices;
        _triangles += triangles;
        _count++;
    }

    /// <summary>What the whole frame allocated on the main thread (game step, drawing, audio), for the frame just added.</summary>
    public void AddFrameBytes(long bytes)
    {
        if (_lastCounted)
        {
            _frameAllocated += bytes;
        }
    }

    private byte ScreenSlot(string? title)
    {
        if (title is null)
        {
            return 0;
        }

        for (var i = 1; i < _screenCount; i++)
        {
            if (string.Equals(_screens[i], title, StringComparison.Ordinal))
            {
                return (byte)i;
            }
        }

        if (_screenCount == MaxScreens)
        {
            return 0;
        }

        _screens[_screenCount] = title;
        return (byte)_screenCount++;
    }

    /// <summary>
    /// The frame times split by the screen on top (the end panel over the dancing scene, the level map...), so what
    /// one screen costs shows apart from the play around it; empty when no screen opened.
    /// </summary>
    public string ByScreen() => _byScreen ??= SplitByScreen();

    private string SplitByScreen()
    {
        if (_count == 0 || _screenCount == 1)
        {
            return string.Empty;
        }

        var text = new System.Text.StringBuilder("frame ms by top screen: ");
        var times = new double[_count];
        for (var slot = 0; slot < _screenCount; slot++)
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (_screenOf[i] == slot)
                {
                    times[n++] = _frame[i];
                }
            }

            if (n == 0)
            {
                continue;
            }

            Array.Sort(times, 0, n);
            if (text[^1] != ' ')
            {
                text.Append("; ");
            }

            text.Append(CultureInfo.InvariantCulture,
                $"{_screens[slot] ?? "none"} {n} frames median {times[n / 2]:F2} p95 {times[Math.Min(n - 1, n * 95 / 100)]:F2}");
        }

        return text.ToString();
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Two lines: the frame-time percentiles, then what a frame draws on average.</summary>
    public string Summary(int frames)
    {
        if (_count == 0)
        {
            return $"{frames} frames (too few for frame-time figures: the first {Warmup} are warm-up)";
        }

        var cpuPerFrame = (ProcessCpu() - _cpuAtFirst).TotalMilliseconds / _count;
        // The split needs the frames in their order: work it out before the sorts below.
        ByScreen();
        Array.Sort(_frame, 0, _count);
        Array.Sort(_draw, 0, _count);
        Array.Sort(_thread, 0, _count);
        Array.Sort(_ui, 0, _count);
        var median = _frame[_count / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"{frames} frames, {_count} measured after warm-up: frame ms median {median:F2} ({1000.0 / median:F0} fps), " +
            $"p95 {_frame[Math.Min(_count - 1, _count * 95 / 100)]:F2}; renderer CPU ms median {_draw[_count / 2]:F2} (thread {_thread[_count / 2]:F2}, of which UI {_ui[_count / 2]:F2}); " +
            $"renderer managed bytes allocated in those frames: {_drawAllocated}, whole frames (game, drawing, audio): {_frameAllocated}{Environment.NewLine}" +
            $"process CPU ms per frame {cpuPerFrame:F1}; per frame: draw calls {_drawCalls / (double)_count:F0}, vertices {_vertices / (double)_count:F0}, triangles {_triangles / (double)_count:F0}");
    }
}
