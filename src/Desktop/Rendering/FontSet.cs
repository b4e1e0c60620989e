using System.Numerics;
using System.Runtime.InteropServices;
using PoseParty.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace PoseParty.Desktop;

/// <summary>The UI font: a TrueType file from assets/Fonts at 96 px with ASCII and Latin-1, mipmapped; the built-in font when missing.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string DefaultFontFile = "Quicksand-Bold.ttf";
    public const int AtlasSize = 96;

    private readonly Utf8Cache _utf8 = new();
    private readonly bool _owned;

    public FontSet(string assetsDir)
        : this(Prepare(assetsDir))
    {
    }

    /// <summary>The font from glyphs made beforehand (on any thread): only the upload happens here, on the window's thread.</summary>
    public FontSet(PreparedFont prepared)
    {
        Font = prepared.Upload();
        if (Raylib.IsFontValid(Font))
        {
            _owned = true;
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"UI font '{prepared.Path}' is missing or unreadable; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }

        IsBuiltIn = !_owned;
    }

    /// <summary>
    /// The glyphs, the atlas and its mipmaps, made without the GL, so they can be made while the window opens.
    /// </summary>
    public static PreparedFont Prepare(string assetsDir)
    {
        var path = Path.Combine(assetsDir, "Fonts", DefaultFontFile);
        if (!File.Exists(path))
        {
            return new PreparedFont(path);
        }

        var codepoints = new int[(0x7E - 0x20 + 1) + (0xFF - 0xA0 + 1)];
        var n = 0;
        for (var c = 0x20; c <= 0x7E; c++)
        {
            codepoints[n++] = c;
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            codepoints[n++] = c;
        }

        return Load(path, codepoints);
    }

    public Font Font { get; }

    private const int GlyphPadding = 4;

    /// <summary>
    /// The font as the library's own loader makes it (glyphs rasterised at the atlas size, packed with its padding),
    /// but with the atlas's mipmaps averaged here: the software GL of a machine without a graphics card took about
    /// 90 ms to make them, a tenth of the start-up budget; the average here is the one it makes, rounded the same way.
    /// </summary>
    private static PreparedFont Load(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PreparedFont(path);
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return new PreparedFont(path);
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Glyphs = glyphs,
            Recs = recs,
        };
        return new PreparedFont(path, font, atlas, MipmapChain(atlas, out var levels), levels);
    }

    // The atlas's mipmap levels one after another, outside the managed heap (null for a format other than grey and
    // alpha: the GL makes those).
    private static byte* MipmapChain(Image atlas, out int levels)
    {
        const int Channels = 2;
        levels = 1;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return null;
        }

        var total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * Channels;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var start = (byte*)NativeMemory.Alloc((nuint)total);
        var chain = new Span<byte>(start, total);
        new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * Channels).CopyTo(chain);
        var src = 0;
        var dst = atlas.Width * atlas.Height * Channels;
        for (int sw = atlas.Width, sh = atlas.Height; sw > 1 || sh > 1;)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var r0 = src + (2 * y * sw * Channels);
                var r1 = src + (Math.Min((2 * y) + 1, sh - 1) * sw * Channels);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = 2 * x * Channels;
                    var x1 = Math.Min((2 * x) + 1, sw - 1) * Channels;
                    for (var c = 0; c < Channels; c++)
                    {
                        // Each row's pair first, then the two rows, each halving rounded up: the GL's own order, to the bit.
                        var top = (chain[r0 + x0 + c] + chain[r0 + x1 + c] + 1) >> 1;
                        var bottom = (chain[r1 + x0 + c] + chain[r1 + x1 + c] + 1) >> 1;
                        chain[dst + (((y * dw) + x) * Channels) + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }

            src = dst;
            dst += dw * dh * Channels;
            sw = dw;
            sh = dh;
        }

        return start;
    }

    /// <summary>A font made without the GL; <see cref="Upload"/> gives it its texture on the window's thread.</summary>
    internal sealed class PreparedFont
    {
        private readonly Font _font;
        private readonly Image _atlas;
        private readonly byte* _chain;
        private readonly int _levels;
        private readonly bool _made;

        public PreparedFont(string path) => Path = path;

        public PreparedFont(string path, Font font, Image atlas, byte* chain, int levels)
        {
            Path = path;
            _font = font;
            _atlas = atlas;
            _chain = chain;
            _levels = levels;
            _made = true;
        }

        public string Path { get; }

        /// <summary>The font with its texture (called once: it frees what it uploads), or the default (invalid) font when there was none to make.</summary>
        public Font Upload()
        {
            if (!_made)
            {
                return default;
            }

            var font = _font;
            if (_chain == null)
            {
                font.Texture = Raylib.LoadTextureFromImage(_atlas);
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
            }
            else
            {
                var image = new Image { Data = _chain, Width = _atlas.Width, Height = _atlas.Height, Mipmaps = _levels, Format = _atlas.Format };
                font.Texture = Raylib.LoadTextureFromImage(image);
                NativeMemory.Free(_chain);
            }

            Raylib.UnloadImage(_atlas);
            return font;
        }
    }

    public bool IsBuiltIn { get; }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        fixed (byte* p = _utf8.Get(text))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, spacing);
        }
    }

    /// <summary>Draws at a top-left position in Raylib's screen space.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = _utf8.Get(text))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, spacing, color);
        }
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
