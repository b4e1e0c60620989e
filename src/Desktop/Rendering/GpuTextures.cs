using PoseParty.Engine;
using Raylib_cs;
using EngineTexture = PoseParty.Engine.Texture;
using EngineTexture2D = PoseParty.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace PoseParty.Desktop;

/// <summary>
/// GPU copies of engine textures (rows bottom-up, as the engine keeps them) and the GPU side of render textures.
/// A texture whose version changed is updated in place when its size is the same.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTarget> _targets = new(ReferenceEqualityComparer.Instance);

    public RlTexture White { get; private set; }

    /// <summary>True for the plain white texture that untextured surfaces are drawn with.</summary>
    public bool IsWhite(RlTexture texture) => texture.Id == White.Id;

    public RlTexture SoftDot { get; private set; }

    public void CreateBuiltIns()
    {
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        Raylib.UnloadImage(white);

        // A round particle: opaque middle fading to clear at the rim.
        var dot = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        SoftDot = Raylib.LoadTextureFromImage(dot);
        Raylib.UnloadImage(dot);
        Raylib.SetTextureFilter(SoftDot, TextureFilter.Bilinear);
    }

    /// <summary>The GPU texture for an engine texture (a render texture's colour buffer for render textures).</summary>
    public RlTexture Get(EngineTexture? texture)
    {
        switch (texture)
        {
            case EngineTexture2D t2:
                return Get2D(t2);
            case RenderTexture rt:
                return GetTarget(rt).Texture.Texture;
            default:
                return White;
        }
    }

    private RlTexture Get2D(EngineTexture2D t)
    {
        if (_textures.TryGetValue(t, out var e))
        {
            if (e.Version == t.version)
            {
                return e.Texture;
            }

            if (e.Texture.Width == t.width && e.Texture.Height == t.height)
            {
                fixed (Color32* p = t.pixelData)
                {
                    Raylib.UpdateTexture(e.Texture, p);
                }

                Apply(e.Texture, t);
                _textures[t] = new Entry(e.Texture, t.version);
                return e.Texture;
            }

            Raylib.UnloadTexture(e.Texture);
        }

        RlTexture tex;
        fixed (Color32* p = t.pixelData)
        {
            var id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new RlTexture { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        if (t.mipChain || t.filterMode == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref tex);
        }

        Apply(tex, t);
        _textures[t] = new Entry(tex, t.version);
        return tex;
    }

    private static void Apply(RlTexture tex, EngineTexture t)
    {
        var filter = t.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when tex.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        };
        Raylib.SetTextureFilter(tex, filter);
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>The GPU render target of an engine render texture, created (or resized) on use.</summary>
    public RenderTarget GetTarget(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var target))
        {
            if (target.Texture.Texture.Width == rt.width && target.Texture.Texture.Height == rt.height)
            {
                return target;
            }

            Raylib.UnloadRenderTexture(target.Texture);
            _targets.Remove(rt);
        }

        target = new RenderTarget(Raylib.LoadRenderTexture(rt.width, rt.height));
        Raylib.SetTextureFilter(target.Texture.Texture, rt.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        _targets[rt] = target;
        rt.nativeHandle = target;
        return target;
    }

    public bool TryGetTarget(RenderTexture rt, out RenderTarget target) => _targets.TryGetValue(rt, out target!);

    public void Release(RenderTexture rt)
    {
        if (_targets.Remove(rt, out var target))
        {
            Raylib.UnloadRenderTexture(target.Texture);
        }

        rt.nativeHandle = null;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }

        foreach (var (rt, target) in _targets)
        {
            Raylib.UnloadRenderTexture(target.Texture);
            rt.nativeHandle = null;
        }

        _textures.Clear();
        _targets.Clear();
        if (White.Id != 0)
        {
            Raylib.UnloadTexture(White);
            Raylib.UnloadTexture(SoftDot);
        }
    }

    private readonly record struct Entry(RlTexture Texture, int Version);
}

/// <summary>The GPU side of an engine render texture (kept as its native handle).</summary>
internal sealed class RenderTarget(RenderTexture2D texture)
{
    public RenderTexture2D Texture { get; } = texture;
}
