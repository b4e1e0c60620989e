using System.Globalization;

namespace PoseParty.Engine;

/// <summary>A stretch of rich text with one style: <c>plainText.Substring(start, length)</c>.</summary>
public struct TextRun
{
    /// <summary>Index of the first character in the plain text.</summary>
    public int start;
    /// <summary>Number of characters.</summary>
    public int length;
    /// <summary>True for bold.</summary>
    public bool bold;
    /// <summary>True for italic.</summary>
    public bool italic;
    /// <summary>Colour of the run.</summary>
    public Color color;

    /// <summary>Font size in points for this run.</summary>
    public float size;
}

/// <summary>
/// Text with inline tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt; (points)
/// or &lt;size=N%&gt;, each closed by its end tag. A tag that is not one of these stays as literal text.
/// The text is parsed into <see cref="runs"/> once per change, not per frame.
/// </summary>
public class RichText : Text
{
    private readonly List<TextRun> _runs = [];
    private char[] _plain = new char[64];
    private int _plainLength;
    private readonly List<Style> _stack = [];
    private int _parsedVersion = -1;
    private string? _plainText;
    private Color _parsedColor;
    private int _parsedSize;

    /// <summary>True to read tags; false shows them as written.</summary>
    public bool richText = true;

    /// <summary>The text without its tags (made once per change of the text).</summary>
    public string plainText
    {
        get
        {
            EnsureParsed();
            return _plainText ??= new string(_plain, 0, _plainLength);
        }
    }

    /// <summary>The text without its tags, read in place: a text that changes every frame is drawn without a new string.</summary>
    public ReadOnlySpan<char> plainChars
    {
        get
        {
            EnsureParsed();
            return _plain.AsSpan(0, _plainLength);
        }
    }

    /// <summary>The styled runs of the plain text, in order.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    private struct Style
    {
        public string Tag;
        public bool Bold;
        public bool Italic;
        public Color Color;
        public float Size;
    }

    private void EnsureParsed()
    {
        if (_parsedVersion == textVersion && _parsedColor == color && _parsedSize == fontSize)
        {
            return;
        }

        _parsedVersion = textVersion;
        _parsedColor = color;
        _parsedSize = fontSize;
        Parse(text);
    }

    private void Parse(string source)
    {
        _runs.Clear();
        _plainLength = 0;
        _plainText = null;
        _stack.Clear();
        var current = new Style
        {
            Tag = string.Empty,
            Bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
            Italic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
            Color = color,
            Size = fontSize,
        };
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (richText && source[i] == '<')
            {
                var close = source.IndexOf('>', i + 1);
                if (close > i && TryTag(source.AsSpan(i + 1, close - i - 1), current, out var next))
                {
                    Flush(ref runStart, current);
                    current = next;
                    i = close + 1;
                    continue;
                }
            }

            if (_plainLength == _plain.Length)
            {
                Array.Resize(ref _plain, _plain.Length * 2);
            }

            _plain[_plainLength++] = source[i];
            i++;
        }

        Flush(ref runStart, current);
    }

    // Closes the run written since runStart with the style it was written in.
    private void Flush(ref int runStart, Style style)
    {
        var end = _plainLength;
        if (end > runStart)
        {
            _runs.Add(new TextRun { start = runStart, length = end - runStart, bold = style.Bold, italic = style.Italic, color = style.Color, size = style.Size });
            runStart = end;
        }
    }

    // An opening tag pushes the style in force; its end tag restores it (closing any tags opened inside it).
    private bool TryTag(ReadOnlySpan<char> tag, Style current, out Style next)
    {
        next = current;
        if (tag.Length > 1 && tag[0] == '/')
        {
            var name = tag[1..];
            for (var k = _stack.Count - 1; k >= 0; k--)
            {
                if (name.Equals(_stack[k].Tag, StringComparison.OrdinalIgnoreCase))
                {
                    next = _stack[k];
                    _stack.RemoveRange(k, _stack.Count - k);
                    return true;
                }
            }

            return false;
        }

        string tagName;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            tagName = "b";
            next.Bold = true;
        }
        else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            tagName = "i";
            next.Italic = true;
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            tagName = "color";
            if (!TryParseColor(tag[6..].Trim('"'), out next.Color))
            {
                return false;
            }
        }
        else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            tagName = "size";
            var v = tag[5..].Trim('"');
            var percent = v.EndsWith('%');
            if (percent)
            {
                v = v[..^1];
            }

            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0f)
            {
                return false;
            }

            next.Size = percent ? current.Size * size / 100f : size;
        }
        else
        {
            return false;
        }

        var saved = current;
        saved.Tag = tagName;
        _stack.Add(saved);
        return true;
    }

    private static Color? Named(ReadOnlySpan<char> v, string name, Color c) =>
        v.Equals(name, StringComparison.OrdinalIgnoreCase) ? c : null;

    private static bool TryParseColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
            {
                if (hex.Length == 6)
                {
                    n = (n << 8) | 0xFF;
                }

                c = new Color(((n >> 24) & 0xFF) / 255f, ((n >> 16) & 0xFF) / 255f, ((n >> 8) & 0xFF) / 255f, (n & 0xFF) / 255f);
                return true;
            }

            c = default;
            return false;
        }

        c = Named(v, "white", Color.white) ?? Named(v, "black", Color.black) ?? Named(v, "red", Color.red)
            ?? Named(v, "green", Color.green) ?? Named(v, "blue", Color.blue) ?? Named(v, "yellow", Color.yellow)
            ?? Named(v, "grey", Color.gray) ?? Named(v, "gray", Color.gray) ?? new Color(-1f, 0f, 0f, 0f);
        return c.r >= 0f;
    }
}
