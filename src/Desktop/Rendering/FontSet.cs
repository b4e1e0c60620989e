using System.Numerics;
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
    {
        var path = Path.Combine(assetsDir, "Fonts", DefaultFontFile);
        Font = default;
        if (File.Exists(path))
        {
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

            Font = Load(path, codepoints);
        }

        if (Raylib.IsFontValid(Font))
        {
            _owned = true;
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            Log.Warning($"UI font '{path}' is missing or unreadable; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }

        IsBuiltIn = !_owned;
    }

    public Font Font { get; }

    private const int GlyphPadding = 4;

    /// <summary>
    /// The font as the library's own loader makes it (glyphs rasterised at the atlas size, packed with its padding),
    /// but with the atlas's mipmaps averaged here: the software GL of a machine without a graphics card took about
    /// 90 ms to make them, a tenth of the start-up budget; the average here is the one it makes, rounded the same way.
    /// </summary>
    private static Font Load(string path, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }

        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return default;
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
        font.Texture = UploadWithMipmaps(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    private static Texture2D UploadWithMipmaps(Image atlas)
    {
        const int Channels = 2;
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            var plain = Raylib.LoadTextureFromImage(atlas);
            Raylib.GenTextureMipmaps(ref plain);
            return plain;
        }

        var levels = 1;
        var total = 0;
        for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * Channels;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var chain = new byte[total];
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

        fixed (byte* p = chain)
        {
            var image = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
            return Raylib.LoadTextureFromImage(image);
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
