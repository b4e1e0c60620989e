using System.Diagnostics;
using PoseParty.Engine;
using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>Draws the runtime's frame into the window.</summary>
public sealed class RaylibRenderer : IFrameHost, IDisposable
{
    private readonly FontSet _font;
    private readonly Stopwatch _watch = new();

    public RaylibRenderer(string assetsDir)
    {
        _font = new FontSet(assetsDir);
    }

    public bool CaptureEveryFrame { get; set; }

    public bool ShowDebug { get; set; }

    public double LastDrawMs { get; private set; }

    public long LastDrawAllocatedBytes { get; private set; }

    public void Attach(Runtime runtime) => runtime.Host = this;

    public void Detach(Runtime runtime)
    {
        if (ReferenceEquals(runtime.Host, this))
        {
            runtime.Host = null;
        }
    }

    public void Draw(Runtime runtime)
    {
        _watch.Restart();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        }
        finally
        {
            LastDrawMs = _watch.Elapsed.TotalMilliseconds;
            LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
        }
    }

    public bool SaveLastFrame(string path, TextWriter output) => false;

    public void Dispose() => _font.Dispose();
}
