using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;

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

            Font = Raylib.LoadFontEx(path, AtlasSize, codepoints, n);
        }

        if (Raylib.IsFontValid(Font))
        {
            _owned = true;
            var texture = Font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = Font;
            font.Texture = texture;
            Font = font;
        }
        else
        {
            Log.Warning($"UI font '{path}' is missing or unreadable; using the built-in font.");
            Font = Raylib.GetFontDefault();
        }

        IsBuiltIn = !_owned;
    }

    public Font Font { get; }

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
