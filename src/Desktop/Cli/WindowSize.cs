/*
 * Turns the --size text into a width and height by splitting at the first x, reading each half as
 * plain digits and then checking both against Min and Max.
 */
using System.Globalization;

namespace PoseParty.Desktop;

/// <summary>A window size given as WIDTHxHEIGHT on the command line.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 16;
    public const int Max = 8192;

    public static WindowSize Default => new(540, 960);

    /// <summary>Parses "540x960"; the error says what was wrong with the text.</summary>
    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        size = default;
        error = string.Empty;
        var t = text?.Trim() ?? string.Empty;
        var x = t.IndexOfAny(['x', 'X']);
        // Both sides need text: "x540" puts the x at index 0 and "540x" at the last index. In
        // "1x2x3" the right half is "2x3", which fails on its x.
        if (x <= 0 || x == t.Length - 1 ||
            !TryDimension(t[..x], out var w) || !TryDimension(t[(x + 1)..], out var h))
        {
            error = $"--size: expected WIDTHxHEIGHT in pixels such as 540x960, got '{text}'.";
            return false;
        }

        if (w < Min || h < Min || w > Max || h > Max)
        {
            error = $"--size: {w}x{h} is out of range; width and height must be between {Min} and {Max} pixels.";
            return false;
        }

        size = new WindowSize(w, h);
        return true;
    }

    private static bool TryDimension(string s, out int value)
    {
        value = 0;
        foreach (var c in s)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        // Six digits at most: 999999 parses and gets the range message, 1000000 the format
        // message.
        return s.Length is > 0 and < 7 && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
