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
    private readonly double[] _frame = new double[Capacity];
    private readonly double[] _draw = new double[Capacity];
    private readonly double[] _thread = new double[Capacity];
    private readonly double[] _ui = new double[Capacity];
    private long _drawAllocated;
    private long _frameAllocated;
    private bool _lastCounted;
    private long _drawCalls;
    private long _vertices;
    private long _triangles;
    private int _count;
    private int _seen;
    private TimeSpan _cpuAtFirst;

    public void Add(double frameMs, double drawMs, double drawThreadMs, double uiThreadMs, long drawAllocated, int drawCalls, int vertices, int triangles)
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
