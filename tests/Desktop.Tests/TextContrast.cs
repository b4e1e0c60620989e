using PoseParty.Engine;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop.Tests;

/// <summary>
/// Measures a caption in a screenshot: its glyph pixels (the ones of the text's own colour inside its rect, in regions
/// that do not run into the rect's edge) against the pixels right around them, as the contrast ratio of the median
/// relative luminances (1 to 21; 4.5 reads as body text).
/// </summary>
internal static class TextContrast
{
    /// <summary>How far a pixel's channels may be from the text colour and still count as the glyph (anti-aliasing).</summary>
    private const int GlyphTolerance = 48;

    /// <summary>Pixels within this many of a glyph pixel are its surroundings.</summary>
    private const int Around = 2;

    public readonly record struct Measure(int GlyphPixels, double GlyphLuminance, double AroundLuminance, double Ratio);

    /// <summary>A text's rect (engine pixels, origin bottom-left) measured in a screenshot of the same size.</summary>
    public static Measure Of(PngImage png, Rect rect, EngineColor textColour)
    {
        Color32 c = textColour;
        var x0 = Math.Max(0, (int)MathF.Floor(rect.x));
        var x1 = Math.Min(png.Width - 1, (int)MathF.Ceiling(rect.xMax));
        var y0 = Math.Max(0, png.Height - (int)MathF.Ceiling(rect.yMax));
        var y1 = Math.Min(png.Height - 1, png.Height - (int)MathF.Floor(rect.y));
        if (x1 < x0 || y1 < y0)
        {
            return default;
        }

        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        var glyph = new bool[w, h];
        var glyphLum = new List<double>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = png[x0 + x, y0 + y];
                if (Math.Abs(p.R - c.r) <= GlyphTolerance && Math.Abs(p.G - c.g) <= GlyphTolerance && Math.Abs(p.B - c.b) <= GlyphTolerance)
                {
                    glyph[x, y] = true;
                    glyphLum.Add(Luminance(p));
                }
            }
        }

        DropOpenRegions(glyph, w, h);
        glyphLum.Clear();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (glyph[x, y])
                {
                    glyphLum.Add(Luminance(png[x0 + x, y0 + y]));
                }
            }
        }

        var aroundLum = new List<double>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (glyph[x, y] || !NearGlyph(glyph, x, y, w, h))
                {
                    continue;
                }

                aroundLum.Add(Luminance(png[x0 + x, y0 + y]));
            }
        }

        if (glyphLum.Count == 0 || aroundLum.Count == 0)
        {
            return new Measure(glyphLum.Count, 0, 0, 1);
        }

        var g = Median(glyphLum);
        var a = Median(aroundLum);
        return new Measure(glyphLum.Count, g, a, (Math.Max(g, a) + 0.05) / (Math.Min(g, a) + 0.05));
    }

    /// <summary>
    /// Glyph strokes lie inside the text's rect; a region of the text's colour that runs into the rect's edge is the
    /// scene behind (a pale floor, a white shoe), not a letter.
    /// </summary>
    private static void DropOpenRegions(bool[,] glyph, int w, int h)
    {
        var stack = new Stack<(int X, int Y)>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if ((x == 0 || y == 0 || x == w - 1 || y == h - 1) && glyph[x, y])
                {
                    stack.Push((x, y));
                    glyph[x, y] = false;
                }
            }
        }

        while (stack.Count > 0)
        {
            var (x, y) = stack.Pop();
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && glyph[nx, ny])
                {
                    glyph[nx, ny] = false;
                    stack.Push((nx, ny));
                }
            }
        }
    }

    private static bool NearGlyph(bool[,] glyph, int x, int y, int w, int h)
    {
        for (var dy = -Around; dy <= Around; dy++)
        {
            for (var dx = -Around; dx <= Around; dx++)
            {
                var nx = x + dx;
                var ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < w && ny < h && glyph[nx, ny])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Relative luminance of an sRGB pixel (0 black to 1 white).</summary>
    public static double Luminance((byte R, byte G, byte B, byte A) p) =>
        (0.2126 * Linear(p.R)) + (0.7152 * Linear(p.G)) + (0.0722 * Linear(p.B));

    private static double Linear(byte v)
    {
        var s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }
}
