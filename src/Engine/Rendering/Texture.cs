using System.Runtime.InteropServices;

namespace PoseParty.Engine;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel.</summary>
    Point = 0,
    /// <summary>Blended between pixels.</summary>
    Bilinear = 1,
    /// <summary>Blended between pixels and mip levels.</summary>
    Trilinear = 2,
}

/// <summary>What sampling does beyond the edges.</summary>
public enum TextureWrapMode
{
    /// <summary>Tiles the texture.</summary>
    Repeat = 0,
    /// <summary>Repeats the edge pixels.</summary>
    Clamp = 1,
    /// <summary>Tiles mirrored.</summary>
    Mirror = 2,
}

/// <summary>Pixel layout of a texture.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue.</summary>
    RGB24 = 3,
    /// <summary>8-bit red, green, blue, alpha.</summary>
    RGBA32 = 4,
    /// <summary>8-bit alpha, red, green, blue.</summary>
    ARGB32 = 5,
}

/// <summary>Pixel layout of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8-bit colour with alpha.</summary>
    ARGB32 = 0,
    /// <summary>Depth only.</summary>
    Depth = 1,
    /// <summary>The platform's default colour format.</summary>
    Default = 7,
}

/// <summary>Colour space of a render texture.</summary>
public enum RenderTextureReadWrite
{
    /// <summary>The project's default.</summary>
    Default = 0,
    /// <summary>Linear values.</summary>
    Linear = 1,
    /// <summary>sRGB values.</summary>
    sRGB = 2,
}

/// <summary>Base of images the host draws with.</summary>
public abstract class Texture : DataAsset
{
    private int _version;

    /// <summary>Width in pixels. Render textures take a new size before they are first drawn; readable textures use Reinitialize.</summary>
    public abstract int width { get; set; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; set; }

    /// <summary>How the texture is sampled between pixels.</summary>
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>What sampling does beyond the edges.</summary>
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows whenever the content or size changed, so the host re-uploads only then.</summary>
    public int version => _version;

    /// <summary>Marks the pixels changed, so renderers upload them again.</summary>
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

    /// <summary>A texture of a size, cleared to transparent black.</summary>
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

    /// <inheritdoc/>
    public override int width
    {
        get => _width;
        set => throw new NotSupportedException("A readable texture changes its size with Reinitialize.");
    }

    /// <inheritdoc/>
    public override int height
    {
        get => _height;
        set => throw new NotSupportedException("A readable texture changes its size with Reinitialize.");
    }

    /// <summary>The layout of raw data (RGB24: 3 bytes a pixel, RGBA32: R G B A, ARGB32: A R G B). Pixels are kept as RGBA.</summary>
    public TextureFormat format { get; }

    /// <summary>Bytes per pixel of the format (3 or 4).</summary>
    public int bytesPerPixel => format == TextureFormat.RGB24 ? 3 : 4;

    /// <summary>True when the texture has mip levels.</summary>
    public bool mipChain { get; }

    /// <summary>Always true: pixels live on the CPU.</summary>
    public bool isReadable => true;

    /// <summary>For images decoded by the host from a file (assets path); empty for images made in code.</summary>
    public string sourcePath { get; set; } = string.Empty;

    /// <summary>The pixel store itself (rows bottom-up). Writes need Apply() to show.</summary>
    public Span<Color32> pixelData => _pixels;

    /// <summary>The pixel at x, y (origin bottom-left).</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>Sets the pixel at x, y; call Apply to upload.</summary>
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

    /// <summary>A copy of every pixel, rows bottom-up.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _pixels[i];
        }

        return result;
    }

    /// <summary>Sets every pixel from colours, rows bottom-up; call Apply to upload.</summary>
    public void SetPixels(Color[] colors)
    {
        RequireLength(colors.Length);
        for (var i = 0; i < colors.Length; i++)
        {
            _pixels[i] = colors[i];
        }
    }

    /// <summary>A copy of every pixel as bytes, rows bottom-up.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Sets every pixel from bytes, rows bottom-up; call Apply to upload.</summary>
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

    /// <summary>Sets the pixels from raw bytes in the texture's format, rows bottom-up.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> data)
    {
        var bpp = bytesPerPixel;
        if (data.Length != _pixels.Length * bpp)
        {
            throw new ArgumentException(
                $"Raw texture data of {data.Length} bytes does not fit a {_width}x{_height} {format} texture ({_pixels.Length * bpp} bytes).",
                nameof(data));
        }

        if (format == TextureFormat.RGBA32)
        {
            data.CopyTo(MemoryMarshal.AsBytes(_pixels.AsSpan()));
            return;
        }

        for (int i = 0, j = 0; i < _pixels.Length; i++, j += bpp)
        {
            _pixels[i] = format switch
            {
                TextureFormat.RGB24 => new Color32(data[j], data[j + 1], data[j + 2], 255),
                TextureFormat.ARGB32 => new Color32(data[j + 1], data[j + 2], data[j + 3], data[j]),
                _ => new Color32(data[j], data[j + 1], data[j + 2], data[j + 3]),
            };
        }
    }

    /// <summary>A copy of the pixels in the texture's format (rows bottom-up).</summary>
    public byte[] GetRawTextureData()
    {
        var bytes = new byte[_pixels.Length * bytesPerPixel];
        CopyRawTextureData(bytes);
        return bytes;
    }

    /// <summary>Copies the pixels as raw bytes in the texture's format, rows bottom-up.</summary>
    public void CopyRawTextureData(Span<byte> destination)
    {
        if (format == TextureFormat.RGBA32)
        {
            MemoryMarshal.AsBytes(_pixels.AsSpan()).CopyTo(destination);
            return;
        }

        var bpp = bytesPerPixel;
        for (int i = 0, j = 0; i < _pixels.Length; i++, j += bpp)
        {
            var p = _pixels[i];
            switch (format)
            {
                case TextureFormat.RGB24:
                    destination[j] = p.r;
                    destination[j + 1] = p.g;
                    destination[j + 2] = p.b;
                    break;
                case TextureFormat.ARGB32:
                    destination[j] = p.a;
                    destination[j + 1] = p.r;
                    destination[j + 2] = p.g;
                    destination[j + 3] = p.b;
                    break;
                default:
                    destination[j] = p.r;
                    destination[j + 1] = p.g;
                    destination[j + 2] = p.b;
                    destination[j + 3] = p.a;
                    break;
            }
        }
    }

    /// <summary>Replaces size and pixels with a PNG image; false (texture unchanged) when the bytes are not a readable PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        Texture2D decoded;
        try
        {
            decoded = ImageCodec.DecodePng(data);
        }
        catch (InvalidDataException)
        {
            return false;
        }

        _width = decoded._width;
        _height = decoded._height;
        _pixels = decoded._pixels;
        BumpVersion();
        return true;
    }

    /// <summary>The pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(this);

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

        // The pixels are RGBA bytes in memory, rows bottom-up like the backend's, so the block lands in place:
        // whole rows at once when it spans the texture, else row by row.
        var pixels = MemoryMarshal.AsBytes(_pixels.AsSpan());
        if (destX == 0 && w == _width)
        {
            Graphics.ReadPixels(rt, sx, sy, w, h, pixels.Slice(destY * _width * 4, w * h * 4));
        }
        else
        {
            for (var row = 0; row < h; row++)
            {
                Graphics.ReadPixels(rt, sx, sy + row, w, 1, pixels.Slice((((destY + row) * _width) + destX) * 4, w * 4));
            }
        }

        if (format == TextureFormat.RGB24)
        {
            for (var row = 0; row < h; row++)
            {
                var line = _pixels.AsSpan(((destY + row) * _width) + destX, w);
                for (var i = 0; i < line.Length; i++)
                {
                    line[i].a = 255;
                }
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

    // Data assets give the size as {"type": "RenderTexture", "width": 512, "height": 512}.
    private int _width = 256;
    private int _height = 256;
    private int _depth = 24;
    private bool _temporaryInUse;

    /// <summary>A 256 by 256 render texture (for the data binder).</summary>
    public RenderTexture()
    {
    }

    /// <summary>A render texture of a size, depth bits, format and colour space.</summary>
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format, RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default)
        : this(width, height, depth)
    {
        this.format = format;
        this.readWrite = readWrite;
    }

    /// <summary>A colour render texture of a size with depth bits.</summary>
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

    /// <inheritdoc/>
    public override int width
    {
        get => _width;
        set => Resize(value, _height);
    }

    /// <inheritdoc/>
    public override int height
    {
        get => _height;
        set => Resize(_width, value);
    }

    /// <summary>The colour format.</summary>
    public RenderTextureFormat format { get; set; } = RenderTextureFormat.ARGB32;

    /// <summary>The colour space.</summary>
    public RenderTextureReadWrite readWrite { get; set; } = RenderTextureReadWrite.Default;

    /// <summary>Depth buffer bits (0, 16, 24, 32).</summary>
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

    private void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, got {width}x{height}.");
        }

        if (width != _width || height != _height)
        {
            if (IsCreated())
            {
                Release();
            }

            _width = width;
            _height = height;
            BumpVersion();
        }
    }

    /// <summary>True once the texture holds pixels (drawn into, or made by the window).</summary>
    public bool IsCreated() => cpuPixels is not null || nativeHandle is not null;

    /// <summary>Makes the host create the GPU side now, so the first render into it does not pay for that; always true.</summary>
    public bool Create()
    {
        Graphics.CreateTexture(this);
        return true;
    }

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

    /// <summary>Gives back a texture from GetTemporary.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        lock (TemporaryPool)
        {
            texture._temporaryInUse = false;
        }
    }
}
