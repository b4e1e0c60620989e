using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PoseParty.Engine;
using Raylib_cs;
using Camera = PoseParty.Engine.Camera;
using RenderTexture = PoseParty.Engine.RenderTexture;

namespace PoseParty.Desktop;

/// <summary>
/// Draws the runtime's frame into the window: every enabled camera by depth (cameras with a target texture into
/// it first), then the screen canvases, then the debug overlay. Also the engine's render backend: a camera into a
/// render texture and pixels read back. Must be made and used on the window's thread.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameHost, IRenderBackend, IDisposable
{
    private const int SweepEvery = 600;

    private readonly FontSet _font;
    private readonly GpuTextures _textures = new();
    private readonly GpuMeshes _meshes = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly RaylibGizmos _gizmos = new();
    private readonly RaylibDebugGui _debugGui;
    private readonly List<Camera> _cameras = [];
    private readonly Stopwatch _watch = new();
    private RenderTexture2D _frameTarget;
    private bool _hasFrame;
    private bool _inFrame;
    private int _frame;
    private readonly char[] _overlayLine = new char[96];
    private int _overlayLength;

    private readonly ScenePass _pass;
    private readonly DimShader? _uiShader;

    public RaylibRenderer(string assetsDir, AntiAliasing antiAliasing = AntiAliasing.Fxaa)
        : this(FontSet.Prepare(assetsDir), antiAliasing)
    {
    }

    /// <summary>With the UI font's glyphs made beforehand, off the window's thread.</summary>
    internal RaylibRenderer(FontSet.PreparedFont font, AntiAliasing antiAliasing)
    {
        _uiShader = DimShader.TryCreate(tinted: true);
        _pass = new ScenePass(antiAliasing);
        _font = new FontSet(font);
        _textures.CreateBuiltIns();
        _scene = new SceneRenderer(_meshes, _textures);
        _ui = new UiRenderer(_textures, new TextLayout(_font), _uiShader);
        _debugGui = new RaylibDebugGui(_font);
    }

    /// <summary>Renders each frame through an off-screen texture so that the last one can be saved.</summary>
    public bool CaptureEveryFrame { get; set; }

    /// <summary>Draw every renderer on its own instead of merged (development).</summary>
    public bool Unbatched
    {
        get => _scene.Unbatched;
        init => _scene.Unbatched = value;
    }

    /// <summary>CPU time of the window thread spent on the UI in the last Draw.</summary>
    public double LastUiThreadMs { get; private set; }

    /// <summary>Merged-group rebuilds so far.</summary>
    public int BatchRebuilds => _scene.BatchRebuilds;

    public int SharedBatchRebuilds => _scene.SharedBatchRebuilds;

    /// <summary>Called right after each frame is handed to the window, while the runtime is still in the state it drew.</summary>
    public Action? FramePresented { get; set; }

    /// <summary>Gizmos and the debug overlay (F2).</summary>
    public bool ShowDebug { get; set; }

    public bool UsesBuiltInFont => _font.IsBuiltIn;

    /// <summary>CPU time of the last Draw up to presenting, in milliseconds.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>CPU time of the window thread in the last Draw up to presenting (less than LastDrawMs when the machine is busy).</summary>
    public double LastDrawThreadMs { get; private set; }

    /// <summary>Draw calls, vertices and triangles of the last Draw, every camera together.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastVertices { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Managed bytes the last Draw allocated on this thread.</summary>
    public long LastDrawAllocatedBytes { get; private set; }

    internal TextLayout Text => _ui.Text;

    public void Attach(Runtime runtime)
    {
        runtime.Host = this;
        runtime.GetService<GraphicsState>().backend = this;
    }

    public void Detach(Runtime runtime)
    {
        if (ReferenceEquals(runtime.Host, this))
        {
            runtime.Host = null;
        }

        var graphics = runtime.GetService<GraphicsState>();
        if (ReferenceEquals(graphics.backend, this))
        {
            graphics.backend = null;
        }
    }

    public void Draw(Runtime runtime)
    {
        _watch.Restart();
        var threadStart = ThreadClock.NowMs();
        var before = GC.GetAllocatedBytesForCurrentThread();
        _frame++;
        LastDrawCalls = 0;
        LastVertices = 0;
        LastTriangles = 0;
        _meshes.Frame = _frame;
        if (_frame % SweepEvery == 0)
        {
            _meshes.Sweep(SweepEvery);
        }

        PassProfile.Start();
        CollectCameras(runtime.GetService<RenderWorld>());
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (_cameras[i].targetTexture is { } target)
            {
                RenderInto(runtime, _cameras[i], target);
            }
        }

        PassProfile.Mark(0, "into-textures");
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var viaTexture = _pass.UsesTexture(w, h);
        // The screens' full-window backdrops are applied by the copy itself (no pass of their own); a scene they dim
        // is drawn with fewer pixels.
        var dim = viaTexture && _pass.CanDim ? _ui.FoldBackdrops(w, h) : WindowDim.None;
        if (viaTexture)
        {
            var (sw, sh) = _pass.Begin(w, h, !FirstCameraFillsScreen(), dim.Keep <= ScenePass.DimmedKeep);
            DrawScreenCameras(runtime, sw, sh);
            PassProfile.Mark(4, "scene-end");
            _pass.End();
            PassProfile.Mark(5, "fxaa");
        }

        Raylib.BeginDrawing();
        _inFrame = true;
        try
        {
            if (CaptureEveryFrame)
            {
                EnsureFrameTarget(w, h);
                Raylib.BeginTextureMode(_frameTarget);
            }

            // The scene's picture is copied over the whole window (or texture) as it is: clearing under it first
            // would only cost the rasteriser a full-window pass.
            if (!viaTexture)
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
            }

            if (viaTexture)
            {
                _pass.Present(w, h, dim);
            }
            else
            {
                DrawScreenCameras(runtime, w, h);
            }

            PassProfile.Mark(6, "present");
            var uiStart = ThreadClock.NowMs();
            _ui.Draw(h);
            PassProfile.Mark(7, "ui");
            LastUiThreadMs = ThreadClock.NowMs() - uiStart;
            if (ShowDebug)
            {
                DrawOverlay(runtime);
            }

            if (CaptureEveryFrame)
            {
                Raylib.EndTextureMode();
                _hasFrame = true;
                var tex = _frameTarget.Texture;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
        }
        finally
        {
            _inFrame = false;
            _cameras.Clear();
            LastDrawMs = _watch.Elapsed.TotalMilliseconds;
            LastDrawThreadMs = ThreadClock.NowMs() - threadStart;
            LastDrawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Raylib.EndDrawing();
            PassProfile.Mark(8, "swap");
            FramePresented?.Invoke();
        }
    }

    // The cameras that draw to the screen, lower depth first, into the bound framebuffer of this size.
    private void DrawScreenCameras(Runtime runtime, int w, int h)
    {
        var main = Camera.main;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.targetTexture is null)
            {
                _scene.DrawCamera(runtime, camera, w, h, ShowDebug && ReferenceEquals(camera, main) ? _gizmos : null);
                CountPass();
            }
        }
    }

    // The first camera to the screen covers the whole picture and clears its colours itself.
    private bool FirstCameraFillsScreen()
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.targetTexture is not null)
            {
                continue;
            }

            var r = camera.rect;
            var full = r.x <= 0f && r.y <= 0f && r.x + r.width >= 1f && r.y + r.height >= 1f;
            return full && camera.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        }

        return false;
    }

    private void CountPass()
    {
        LastDrawCalls += _scene.LastDrawCalls;
        LastVertices += _scene.LastVertices;
        LastTriangles += _scene.LastTriangles;
    }

    private void CollectCameras(RenderWorld world)
    {
        _cameras.Clear();
        var cams = world.cameras;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }

            // Lower depth first; equal depths keep the order they were enabled in.
            var at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth > c.depth)
            {
                at--;
            }

            _cameras.Insert(at, c);
        }
    }

    private void DrawOverlay(Runtime runtime)
    {
        if (_frame % 30 == 1 || _overlayLength == 0)
        {
            // Written into a reused buffer: the overlay stays open for whole levels.
            var c = System.Globalization.CultureInfo.InvariantCulture;
            var line = _overlayLine.AsSpan();
            _ = LastDrawMs.TryFormat(line, out var n, "F1", c);
            n += Append(line[n..], " ms draw  ");
            _ = _scene.LastDrawCalls.TryFormat(line[n..], out var m, default, c);
            n += m;
            n += Append(line[n..], " meshes  (F2 hides)");
            _overlayLength = n;
        }

        // The frame-time overlay (a game component, measured by the host's stopwatch) owns the top band.
        _debugGui.Begin(2 * Raylib.GetScreenHeight() / 100);
        _debugGui.Label(_overlayLine.AsSpan(0, _overlayLength));
        runtime.DrawDebugGui(_debugGui);
    }

    private static int Append(Span<char> to, string text)
    {
        var n = Math.Min(text.Length, to.Length);
        text.AsSpan(0, n).CopyTo(to);
        return n;
    }

    private void EnsureFrameTarget(int w, int h)
    {
        if (_frameTarget.Id != 0 && _frameTarget.Texture.Width == w && _frameTarget.Texture.Height == h)
        {
            return;
        }

        if (_frameTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frameTarget);
        }

        _frameTarget = Raylib.LoadRenderTexture(w, h);
        _hasFrame = false;
    }

    private void RenderInto(Runtime runtime, Camera camera, RenderTexture target)
    {
        var rt = _textures.GetTarget(target);
        Raylib.BeginTextureMode(rt.Texture);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _scene.DrawCamera(runtime, camera, target.width, target.height, null);
        CountPass();
        Raylib.EndTextureMode();
        target.MarkRendered();
    }

    /// <summary>Draws the camera into the texture now (or into the frame being drawn when target is null).</summary>
    public void Render(Camera camera, RenderTexture? target)
    {
        var runtime = Runtime.Current;
        if (target is not null)
        {
            RenderInto(runtime, camera, target);
            return;
        }

        if (_inFrame)
        {
            _scene.DrawCamera(runtime, camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), null);
        }
    }

    /// <summary>RGBA bytes of a block of the texture, rows bottom-up, alpha forced opaque.</summary>
    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination)
    {
        var block = destination[..(width * height * 4)];
        if (!_textures.TryGetTarget(source, out var target))
        {
            block.Clear();
            return;
        }

        // One read of the target's framebuffer straight into the caller's bytes: GL's rows are bottom-up already.
        // Parts outside the texture stay transparent black.
        var tw = target.Texture.Texture.Width;
        var th = target.Texture.Texture.Height;
        var x0 = Math.Max(x, 0);
        var y0 = Math.Max(y, 0);
        var x1 = Math.Min(x + width, tw);
        var y1 = Math.Min(y + height, th);
        var inside = x0 == x && y0 == y && x1 == x + width && y1 == y + height;
        if (!inside)
        {
            block.Clear();
        }

        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        int bound;
        GlGetIntegerv(GlFramebufferBinding, &bound);
        Rlgl.EnableFramebuffer(target.Texture.Id);
        fixed (byte* dst = block)
        {
            if (inside)
            {
                GlReadPixels(x, y, width, height, GlRgba, GlUnsignedByte, dst);
            }
            else
            {
                for (var row = y0; row < y1; row++)
                {
                    GlReadPixels(x0, row, x1 - x0, 1, GlRgba, GlUnsignedByte, dst + ((((row - y) * width) + (x0 - x)) * 4));
                }
            }
        }

        Rlgl.EnableFramebuffer((uint)bound);
        if (inside)
        {
            ForceOpaque(block);
            return;
        }

        for (var row = y0; row < y1; row++)
        {
            ForceOpaque(block.Slice((((row - y) * width) + (x0 - x)) * 4, (x1 - x0) * 4));
        }
    }

    // Alpha is left below 255 where translucent things were drawn; a photo is opaque. Optimised at once: it runs
    // once per photo, too rarely for the tiered compiler to get to it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ForceOpaque(Span<byte> rgba)
    {
        var words = MemoryMarshal.Cast<byte, uint>(rgba);
        var opaque = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        var wide = MemoryMarshal.Cast<uint, Vector<uint>>(words);
        var mask = new Vector<uint>(opaque);
        for (var i = 0; i < wide.Length; i++)
        {
            wide[i] |= mask;
        }

        for (var i = wide.Length * Vector<uint>.Count; i < words.Length; i++)
        {
            words[i] |= opaque;
        }
    }

    /// <summary>
    /// Creates the render texture's framebuffer now, and reads one pixel of it so that the read-back's native calls
    /// are bound and compiled: a photo's first capture pays for neither.
    /// </summary>
    public void Create(RenderTexture texture)
    {
        _textures.GetTarget(texture);
        Span<byte> pixel = stackalloc byte[4];
        ReadPixels(texture, 0, 0, 1, 1, pixel);
    }

    private const int GlFramebufferBinding = 0x8CA6;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int name, int* value);

    public void Release(RenderTexture texture) => _textures.Release(texture);

    /// <summary>Writes the last drawn frame as a PNG (top row first, opaque).</summary>
    public bool SaveLastFrame(string path, TextWriter error)
    {
        if (!_hasFrame)
        {
            error.WriteLine($"poseparty: no frame was drawn, so no screenshot was saved to '{path}'.");
            return false;
        }

        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromTexture(_frameTarget.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref image);
            var data = (byte*)image.Data;
            var n = image.Width * image.Height;
            for (var i = 0; i < n; i++)
            {
                data[(i * 4) + 3] = 255;
            }

            if (!Raylib.ExportImage(image, full))
            {
                error.WriteLine($"poseparty: could not write the screenshot '{full}'.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }

    public void Dispose()
    {
        PassProfile.Print(Console.Error);
        _scene.Dispose();
        _pass.Dispose();
        _uiShader?.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _font.Dispose();
        if (_frameTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_frameTarget);
        }
    }
}
