using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

/// <summary>
/// Lays text out in a rect (word wrap, new lines, the nine alignments, best fit) and draws it glyph by glyph,
/// with the runs of rich text. Layout works in reused arrays on the characters in place: drawing a text, even one that changes every frame, allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    public const float LineHeightFactor = 1.2f;
    private const float SpacingFactor = 0.01f;

    private readonly FontSet _fonts;
    /// <summary>
    /// Unscaled advances of codes 0 to 255, read once in the constructor, so the font must be
    /// loaded by then. Higher characters are looked up in the font on each use.
    /// </summary>
    private readonly float[] _advance = new float[256];
    /// <summary>
    /// The four line arrays are parallel and grow together in AddLine. Entries from _lines onward
    /// are leftovers of earlier texts.
    /// </summary>
    private int[] _lineStart = new int[16];
    private int[] _lineEnd = new int[16];
    private float[] _lineWidth = new float[16];
    private float[] _lineSize = new float[16];
    private int _lines;

    public TextLayout(FontSet fonts)
    {
        _fonts = fonts;
        var font = fonts.Font;
        for (var c = 0; c < 256; c++)
        {
            _advance[c] = RawAdvance(font, c);
        }
    }

    private static float RawAdvance(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        // A glyph that carries no advance takes the width of its atlas rectangle, so it still
        // moves the pen.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    private float Advance(char c, float size)
    {
        var raw = c < 256 ? _advance[c] : RawAdvance(_fonts.Font, c);
        // Raw advances are in pixels at the font's base size. With base size 40, a raw advance of
        // 20 drawn at size 20 gives 10 plus 0.2 of spacing.
        return (raw * size / _fonts.Font.BaseSize) + (size * SpacingFactor);
    }

    /// <summary>Width in pixels of a single line of text at a size (for tests and the overlay).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Advance(c, size);
        }

        return w;
    }

    /// <summary>
    /// Draws text in a rect given in Raylib's screen space (top-left origin). sizePx is the base size in pixels;
    /// runs (rich text) give per-stretch colours, sizes (in points, scaled like sizePx) and bold.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, ReadOnlySpan<TextRun> runs, Rectangle rect, float sizePx, float pointScale, TextAnchor alignment,
        float lineSpacing, bool bold, EngineColor color, float alphaScale, bool bestFit, float minSizePx, float maxSizePx,
        TextEdge edge = default)
    {
        if (text.Length == 0 || sizePx <= 0f)
        {
            return;
        }

        // Run sizes are in points like the text's own size; best fit shrinks them by the same ratio.
        var scale = pointScale;
        if (bestFit)
        {
            var fitted = FitSize(text, runs, rect, pointScale, lineSpacing, minSizePx, maxSizePx, sizePx);
            scale *= fitted / sizePx;
            sizePx = fitted;
        }

        var height = Layout(text, runs, rect.Width, sizePx, scale, lineSpacing);
        var top = ((int)alignment / 3) switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - height) / 2f),
            _ => rect.Y + rect.Height - height,
        };
        var column = (int)alignment % 3;
        if (edge.Width > 0f && edge.Color.a > 0f)
        {
            // The edge goes under every glyph first, so one letter's edge never covers its neighbour. Four diagonal
            // copies at the full width reach as far along each axis as eight copies did, for half the pixels drawn
            // (outlined text was about half of the UI's cost under the software rasteriser).
            var w = edge.Width;
            DrawLines(text, runs, rect, top, column, sizePx, scale, lineSpacing, bold, color, alphaScale, new Vector2(w, w), edge.Color);
            DrawLines(text, runs, rect, top, column, sizePx, scale, lineSpacing, bold, color, alphaScale, new Vector2(-w, w), edge.Color);
            DrawLines(text, runs, rect, top, column, sizePx, scale, lineSpacing, bold, color, alphaScale, new Vector2(w, -w), edge.Color);
            DrawLines(text, runs, rect, top, column, sizePx, scale, lineSpacing, bold, color, alphaScale, new Vector2(-w, -w), edge.Color);
        }

        DrawLines(text, runs, rect, top, column, sizePx, scale, lineSpacing, bold, color, alphaScale, Vector2.Zero, null);
    }

    private void DrawLines(ReadOnlySpan<char> text, ReadOnlySpan<TextRun> runs, Rectangle rect, float top, int column, float sizePx, float scale,
        float lineSpacing, bool bold, EngineColor color, float alphaScale, Vector2 offset, EngineColor? edgeColor)
    {
        // Carries on from line to line because character indexes only rise. Each DrawLines call
        // starts again from the first run.
        var runIndex = 0;
        var y = top;
        for (var line = 0; line < _lines; line++)
        {
            var lineSize = _lineSize[line];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - _lineWidth[line]) / 2f),
                _ => rect.X + rect.Width - _lineWidth[line],
            };
            for (var i = _lineStart[line]; i < _lineEnd[line]; i++)
            {
                var c = text[i];
                var glyphSize = sizePx;
                var glyphColor = color;
                var glyphBold = bold;
                if (runs.Length > 0)
                {
                    // Stops at the last run, so characters past its end keep its style. A
                    // character in a gap between two runs takes the style of the later one.
                    while (runIndex < runs.Length - 1 && i >= runs[runIndex].start + runs[runIndex].length)
                    {
                        runIndex++;
                    }

                    ref readonly var run = ref runs[runIndex];
                    glyphSize = run.size * scale;
                    glyphColor = run.color;
                    glyphBold = run.bold;
                }

                if (c != ' ' && c != '\t')
                {
                    // Glyphs of a smaller run sit on the same baseline as the line's biggest.
                    var pos = new Vector2(x, y + ((lineSize - glyphSize) * 0.8f)) + offset;
                    // The edge colour arrives already faded, so alphaScale applies only to the
                    // glyph's own colour.
                    var rc = edgeColor is { } e ? ColorConvert.ToRaylib(e, 1f) : ColorConvert.ToRaylib(glyphColor, alphaScale);
                    Raylib.DrawTextCodepoint(_fonts.Font, c, pos, glyphSize, rc);
                    if (glyphBold)
                    {
                        // Bold is a second copy shifted right by at least one pixel, or 2 pixels
                        // at size 96. The advance does not count the shift, so bold text wraps
                        // exactly like plain text.
                        Raylib.DrawTextCodepoint(_fonts.Font, c, pos + new Vector2(MathF.Max(1f, glyphSize / 48f), 0f), glyphSize, rc);
                    }
                }

                x += Advance(c, glyphSize);
            }

            y += lineSize * LineHeightFactor * lineSpacing;
        }
    }

    /// <summary>
    /// Tries sizes from max downwards and returns the first that fits, so the result can be a step
    /// below the largest possible size. Steps are 5 percent but at least one pixel (100, 95,
    /// 90.25), which guarantees that the loop ends. If nothing above min fits, min is returned
    /// unchecked and the text may overflow.
    /// </summary>
    private float FitSize(ReadOnlySpan<char> text, ReadOnlySpan<TextRun> runs, Rectangle rect, float pointScale, float lineSpacing, float min, float max, float basePx)
    {
        var size = max;
        while (size > min)
        {
            // Run sizes shrink in proportion to the size being tried. basePx is above zero because
            // Draw has checked it.
            var height = Layout(text, runs, rect.Width, size, pointScale * size / basePx, lineSpacing);
            var fits = height <= rect.Height + 0.5f;
            // Height alone is not enough: Layout leaves a word wider than the rect in one piece,
            // and only the line width shows it.
            for (var l = 0; l < _lines && fits; l++)
            {
                fits = _lineWidth[l] <= rect.Width + 0.5f;
            }

            if (fits)
            {
                return size;
            }

            size -= MathF.Max(1f, size * 0.05f);
        }

        return min;
    }

    /// <summary>Breaks the text into lines no wider than width (at spaces when it can); returns the total height.</summary>
    private float Layout(ReadOnlySpan<char> text, ReadOnlySpan<TextRun> runs, float width, float sizePx, float scale, float lineSpacing)
    {
        _lines = 0;
        var lineStart = 0;
        var lineWidth = 0f;
        var lineSize = 0f;
        // Latest space on the current line, or -1 for none. The width and size up to it are saved
        // with it, so the line can be closed there without measuring again.
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var sizeAtSpace = 0f;
        var runIndex = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var glyphSize = sizePx;
            if (runs.Length > 0)
            {
                while (runIndex < runs.Length - 1 && i >= runs[runIndex].start + runs[runIndex].length)
                {
                    runIndex++;
                }

                glyphSize = runs[runIndex].size * scale;
            }

            if (c == '\n')
            {
                // An empty line has no glyph to size it, so it takes the size in force at the line
                // break and keeps its height.
                AddLine(lineStart, i, lineWidth, lineSize > 0f ? lineSize : glyphSize);
                lineStart = i + 1;
                lineWidth = 0f;
                lineSize = 0f;
                lastSpace = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var adv = Advance(c, glyphSize);
            // A space never starts a wrap itself, so trailing spaces may run past the width.
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = lineWidth;
                sizeAtSpace = lineSize;
            }
            else if (width > 0f && lineWidth + adv > width && lastSpace > lineStart)
            {
                // With glyphs 10 wide and a width of 45, "ab cd" overflows at 'd': the first line
                // closes as "ab" with width 20, and the next starts at 'c'. The space belongs to
                // neither line.
                AddLine(lineStart, lastSpace, widthAtSpace, sizeAtSpace > 0f ? sizeAtSpace : glyphSize);
                lineStart = lastSpace + 1;
                // Measures what was already read after the space. The line size is worked out anew
                // too, so a big glyph left on the line above does not make this one taller.
                lineWidth = MeasureRange(text, lineStart, i, runs, sizePx, scale, out lineSize);
                lastSpace = -1;
            }

            lineWidth += adv;
            lineSize = MathF.Max(lineSize, glyphSize);
        }

        // Runs for every text, so there is at least one line, and a text ending in a line break
        // gets an empty last one.
        AddLine(lineStart, text.Length, lineWidth, lineSize > 0f ? lineSize : sizePx);
        var height = 0f;
        for (var l = 0; l < _lines; l++)
        {
            // The last line counts without spacing: two lines of size 20 at spacing 1 give 24 + 20
            // = 44.
            height += _lineSize[l] * (l == _lines - 1 ? 1f : LineHeightFactor * lineSpacing);
        }

        return height;
    }

    private float MeasureRange(ReadOnlySpan<char> text, int start, int end, ReadOnlySpan<TextRun> runs, float sizePx, float scale, out float maxSize)
    {
        var w = 0f;
        maxSize = 0f;
        // Searches from the first run because the range starts behind the character Layout has
        // reached.
        var runIndex = 0;
        for (var i = start; i < end; i++)
        {
            var glyphSize = sizePx;
            if (runs.Length > 0)
            {
                while (runIndex < runs.Length - 1 && i >= runs[runIndex].start + runs[runIndex].length)
                {
                    runIndex++;
                }

                glyphSize = runs[runIndex].size * scale;
            }

            w += Advance(text[i], glyphSize);
            maxSize = MathF.Max(maxSize, glyphSize);
        }

        return w;
    }

    private void AddLine(int start, int end, float width, float size)
    {
        // Testing one array is enough as all four have the same length. They never shrink, so
        // later texts reuse the room.
        if (_lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lines * 2);
            Array.Resize(ref _lineEnd, _lines * 2);
            Array.Resize(ref _lineWidth, _lines * 2);
            Array.Resize(ref _lineSize, _lines * 2);
        }

        _lineStart[_lines] = start;
        _lineEnd[_lines] = end;
        _lineWidth[_lines] = width;
        _lineSize[_lines] = size;
        _lines++;
    }

    /// <summary>
    /// Fills the caller's buffer and returns the used part of it. The next call with the same
    /// buffer overwrites that part, so it must be used up before then.
    /// </summary>
    public static Span<TextRun> Runs(IReadOnlyList<TextRun> runs, ref TextRun[] buffer)
    {
        if (runs.Count == 0)
        {
            return Span<TextRun>.Empty;
        }

        if (buffer.Length < runs.Count)
        {
            buffer = new TextRun[Math.Max(runs.Count, buffer.Length * 2)];
        }

        for (var i = 0; i < runs.Count; i++)
        {
            buffer[i] = runs[i];
        }

        return buffer.AsSpan(0, runs.Count);
    }
}

/// <summary>The outline under a text's glyphs: colour (alpha already faded with the text) and width in screen pixels.</summary>
internal readonly record struct TextEdge(EngineColor Color, float Width);
