using System.Runtime.InteropServices;

namespace PoseParty.Engine;

/// <summary>
/// What the host provides to draw off-screen: render a camera into a texture and read pixels back.
/// Desktop implements it with the window's GPU context; without one the engine uses <see cref="HeadlessRenderBackend"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Draws what the camera sees into target (null: the screen).</summary>
    void Render(Camera camera, RenderTexture? target);

    /// <summary>Copies a block of the texture as RGBA bytes, rows bottom-up, into destination (width*height*4 bytes).</summary>
    void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination);

    /// <summary>Frees the GPU side of a render texture.</summary>
    void Release(RenderTexture texture);

    /// <summary>Creates the GPU side of a render texture ahead of its first render (by default it comes then).</summary>
    void Create(RenderTexture texture)
    {
    }
}

/// <summary>
/// Renders nothing but the camera's clear colour into a CPU buffer, so captures work in tests and headless runs.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>How many renders were asked for.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Counts the render; a target texture is filled with the clear colour (the sky horizon for Skybox).</summary>
    public void Render(Camera camera, RenderTexture? target)
    {
        RenderCount++;
        if (target is null)
        {
            return;
        }

        var pixels = target.cpuPixels;
        if (pixels is null || pixels.Length != target.width * target.height)
        {
            pixels = new Color32[target.width * target.height];
            target.cpuPixels = pixels;
        }

        Color32 clear = camera.clearFlags == CameraClearFlags.Skybox ? RenderSettings.skyHorizonColor : camera.backgroundColor;
        if (camera.clearFlags != CameraClearFlags.Nothing && camera.clearFlags != CameraClearFlags.Depth)
        {
            Array.Fill(pixels, clear);
        }

        target.MarkRendered();
    }

    /// <summary>Copies the texture's CPU pixels as RGBA bytes.</summary>
    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination)
    {
        var pixels = source.cpuPixels;
        for (var row = 0; row < height; row++)
        {
            var line = destination.Slice(row * width * 4, width * 4);
            if (pixels is null)
            {
                line.Clear();
                continue;
            }

            MemoryMarshal.AsBytes(pixels.AsSpan(((y + row) * source.width) + x, width)).CopyTo(line);
        }
    }

    /// <summary>Drops the texture's CPU pixels.</summary>
    public void Release(RenderTexture texture) => texture.cpuPixels = null;
}

/// <summary>Per-runtime drawing state: the backend and the active render texture.</summary>
public sealed class GraphicsState
{
    /// <summary>The window's backend; null uses the headless one.</summary>
    public IRenderBackend? backend;
    /// <summary>The render texture drawn into when a camera has none.</summary>
    public RenderTexture? activeTexture;
    internal HeadlessRenderBackend? _headless;

    internal IRenderBackend BackendOrHeadless => backend ?? (_headless ??= new HeadlessRenderBackend());
}

/// <summary>Off-screen drawing through the runtime's render backend.</summary>
public static class Graphics
{
    /// <summary>The host's backend for this runtime (null: the headless one).</summary>
    public static IRenderBackend? backend
    {
        get => Runtime.Current.GetService<GraphicsState>().backend;
        set => Runtime.Current.GetService<GraphicsState>().backend = value;
    }

    /// <summary>Renders the camera into its target texture (or the screen).</summary>
    public static void Render(Camera camera) => Runtime.Current.GetService<GraphicsState>().BackendOrHeadless.Render(camera, camera.targetTexture);

    /// <summary>Reads RGBA bytes of a render texture through the backend.</summary>
    public static void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> destination)
    {
        if (destination.Length < width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} read needs {width * height * 4} bytes, got {destination.Length}.", nameof(destination));
        }

        Runtime.Current.GetService<GraphicsState>().BackendOrHeadless.ReadPixels(source, x, y, width, height, destination);
    }

    /// <summary>All pixels of a render texture as a new readable texture.</summary>
    public static Texture2D ReadTexture(RenderTexture source)
    {
        var tex = new Texture2D(source.width, source.height) { name = source.name };
        var bytes = new byte[source.width * source.height * 4];
        ReadPixels(source, 0, 0, source.width, source.height, bytes);
        tex.LoadRawTextureData(bytes);
        tex.Apply();
        return tex;
    }

    internal static void CreateTexture(RenderTexture texture) =>
        Runtime.CurrentOrNull?.GetService<GraphicsState>().BackendOrHeadless.Create(texture);

    internal static void ReleaseTexture(RenderTexture texture)
    {
        var runtime = Runtime.CurrentOrNull;
        runtime?.GetService<GraphicsState>().BackendOrHeadless.Release(texture);
    }
}
