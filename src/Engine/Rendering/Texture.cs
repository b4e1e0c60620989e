namespace PoseParty.Engine;

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
}

public enum TextureFormat
{
    RGBA32 = 4,
}

/// <summary>Base of images the host draws with.</summary>
public abstract class Texture : DataAsset
{
    private int _version;

    public abstract int width { get; }

    public abstract int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows whenever the content or size changed, so the host re-uploads only then.</summary>
    public int version => _version;

    protected void BumpVersion() => _version++;
}

/// <summary>
/// A readable image of RGBA pixels (rows bottom-up, as screen pixels). Pixel edits show after Apply().
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, got {width}x{height}.");
        }

        _width = width;
        _height = height;
        this.format = format;
        this.mipChain = mipChain;
        _pixels = new Color32[width * height];
    }

    public override int width => _width;

    public override int height => _height;

    public TextureFormat format { get; }

    public bool mipChain { get; }

    public bool isReadable => true;

    /// <summary>For images decoded by the host from a file (assets path); empty for images made in code.</summary>
    public string sourcePath { get; set; } = string.Empty;

    /// <summary>The pixel store itself (rows bottom-up). Writes need Apply() to show.</summary>
    public Span<Color32> pixelData => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>Bilinear sample at normalised coordinates (clamped).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = (Mathf.Clamp01(u) * _width) - 0.5f;
        var fy = (Mathf.Clamp01(v) * _height) - 0.5f;
        var x0 = Math.Clamp((int)MathF.Floor(fx), 0, _width - 1);
        var y0 = Math.Clamp((int)MathF.Floor(fy), 0, _height - 1);
        var x1 = Math.Min(x0 + 1, _width - 1);
        var y1 = Math.Min(y0 + 1, _height - 1);
        var tx = Mathf.Clamp01(fx - x0);
        var ty = Mathf.Clamp01(fy - y0);
        var bottom = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x1, y0), tx);
        var top = Color.LerpUnclamped(GetPixel(x0, y1), GetPixel(x1, y1), tx);
        return Color.LerpUnclamped(bottom, top, ty);
    }

    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _pixels[i];
        }

        return result;
    }

    public void SetPixels(Color[] colors)
    {
        RequireLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            _pixels[i] = colors[i];
        }
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        RequireLength(colors.Length);
        Array.Copy(colors, _pixels, colors.Length);
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, (Color32)color);

    /// <summary>Makes pixel edits visible to the host.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => BumpVersion();

    /// <summary>Replaces the pixels with RGBA bytes (4 per pixel, rows bottom-up).</summary>
    public void LoadRawTextureData(byte[] data) => LoadRawTextureData(data.AsSpan());

    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        if (data.Length != _pixels.Length * 4)
        {
            throw new ArgumentException(
                $"Raw texture data of {data.Length} bytes does not fit a {_width}x{_height} RGBA texture ({_pixels.Length * 4} bytes).",
                nameof(data));
        }

        for (int i = 0, j = 0; i < _pixels.Length; i++, j += 4)
        {
            _pixels[i] = new Color32(data[j], data[j + 1], data[j + 2], data[j + 3]);
        }
    }

    /// <summary>A copy of the pixels as RGBA bytes (4 per pixel, rows bottom-up).</summary>
    public byte[] GetRawTextureData()
    {
        var bytes = new byte[_pixels.Length * 4];
        CopyRawTextureData(bytes);
        return bytes;
    }

    public void CopyRawTextureData(Span<byte> destination)
    {
        for (int i = 0, j = 0; i < _pixels.Length; i++, j += 4)
        {
            var p = _pixels[i];
            destination[j] = p.r;
            destination[j + 1] = p.g;
            destination[j + 2] = p.b;
            destination[j + 3] = p.a;
        }
    }

    /// <summary>Changes the size; the content becomes transparent black.</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        BumpVersion();
        return true;
    }

    /// <summary>
    /// Copies a block of <see cref="RenderTexture.active"/> into this texture at (destX, destY).
    /// The pixels come from the registered render backend.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var rt = RenderTexture.active ?? throw new InvalidOperationException("ReadPixels needs an active render texture (RenderTexture.active).");
        var sx = (int)source.x;
        var sy = (int)source.y;
        var w = Math.Min((int)source.width, Math.Min(rt.width - sx, _width - destX));
        var h = Math.Min((int)source.height, Math.Min(rt.height - sy, _height - destY));
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var bytes = new byte[w * h * 4];
        Graphics.ReadPixels(rt, sx, sy, w, h, bytes);
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var j = ((row * w) + col) * 4;
                _pixels[Index(destX + col, destY + row)] = new Color32(bytes[j], bytes[j + 1], bytes[j + 2], bytes[j + 3]);
            }
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {_width}x{_height} texture '{name}'.");
        }

        return (y * _width) + x;
    }

    private void RequireLength(int length)
    {
        if (length != _pixels.Length)
        {
            throw new ArgumentException($"{length} colours do not fit a {_width}x{_height} texture ({_pixels.Length} pixels).");
        }
    }
}

/// <summary>An off-screen image a camera renders into; the host owns its GPU side.</summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> TemporaryPool = [];

    // Data assets give the size as {"type": "RenderTexture", "_width": 512, "_height": 512}.
    [Serialize]
    private int _width = 256;
    [Serialize]
    private int _height = 256;
    [Serialize]
    private int _depth = 24;
    private bool _temporaryInUse;

    public RenderTexture()
    {
    }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, got {width}x{height}.");
        }

        _width = width;
        _height = height;
        _depth = depth;
    }

    public override int width => _width;

    public override int height => _height;

    /// <summary>Depth buffer bits (0, 16, 24).</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Pixels kept by a headless backend (RGBA, rows bottom-up); a GPU backend leaves it empty.</summary>
    public Color32[]? cpuPixels { get; set; }

    /// <summary>Opaque handle of the host's GPU resource.</summary>
    public object? nativeHandle { get; set; }

    /// <summary>Where ReadPixels reads from; null is the screen. Per runtime.</summary>
    public static RenderTexture? active
    {
        get => Runtime.Current.GetService<GraphicsState>().activeTexture;
        set => Runtime.Current.GetService<GraphicsState>().activeTexture = value;
    }

    public bool IsCreated() => cpuPixels is not null || nativeHandle is not null;

    public bool Create() => true;

    /// <summary>Frees the host's resources of the texture.</summary>
    public void Release()
    {
        Graphics.ReleaseTexture(this);
        cpuPixels = null;
        nativeHandle = null;
    }

    /// <summary>Marks the content as changed by a render (host side).</summary>
    public void MarkRendered() => BumpVersion();

    /// <summary>A pooled texture of that size; give it back with ReleaseTemporary.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 24)
    {
        lock (TemporaryPool)
        {
            for (var i = 0; i < TemporaryPool.Count; i++)
            {
                var t = TemporaryPool[i];
                if (!t._temporaryInUse && t._width == width && t._height == height && t.depth == depth)
                {
                    t._temporaryInUse = true;
                    return t;
                }
            }

            var created = new RenderTexture(width, height, depth) { _temporaryInUse = true, name = "Temporary" };
            TemporaryPool.Add(created);
            return created;
        }
    }

    public static void ReleaseTemporary(RenderTexture texture)
    {
        lock (TemporaryPool)
        {
            texture._temporaryInUse = false;
        }
    }
}
