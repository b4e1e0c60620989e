using System.Globalization;
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A colour of four floats in [0, 1] (linear values as the designers wrote them).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>Red, 0 to 1.</summary>
    public float r;
    /// <summary>Green, 0 to 1.</summary>
    public float g;
    /// <summary>Blue, 0 to 1.</summary>
    public float b;
    /// <summary>Alpha (opacity), 0 to 1.</summary>
    public float a;

    /// <summary>A colour from red, green, blue and alpha (opaque when omitted).</summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque white.</summary>
    public static Color white => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static Color black => new(0f, 0f, 0f, 1f);

    /// <summary>Transparent black.</summary>
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque red.</summary>
    public static Color red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque green.</summary>
    public static Color green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque blue.</summary>
    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque yellow.</summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>Opaque mid grey.</summary>
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The colour between a and b at t, clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>The colour between a and b at t, not clamped.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t), a.a + ((b.a - a.a) * t));

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>The channels as (r, g, b, a).</summary>
    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Every channel, alpha too, times f.</summary>
    public static Color operator *(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a * f);

    /// <summary>Channel by channel product.</summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Channel by channel sum.</summary>
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>True when all four channels are equal.</summary>
    public static bool operator ==(Color x, Color y) => x.Equals(y);

    /// <summary>True when any channel differs.</summary>
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>True when all four channels are equal.</summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (text.Length == 7)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>The colour as "#RRGGBBAA", each channel clamped and rounded to 0..255.</summary>
    public readonly string ToHex()
    {
        static int B(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");
    }

    /// <inheritdoc/>
    public override readonly string ToString() => ToHex();
}

/// <summary>A rectangle in screen or UI units: x, y is the lower-left corner.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left edge.</summary>
    public float x;
    /// <summary>Bottom edge.</summary>
    public float y;
    /// <summary>Width.</summary>
    public float width;
    /// <summary>Height.</summary>
    public float height;

    /// <summary>A rectangle from its lower-left corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>Left edge.</summary>
    public readonly float xMin => x;

    /// <summary>Bottom edge.</summary>
    public readonly float yMin => y;

    /// <summary>Right edge.</summary>
    public readonly float xMax => x + width;

    /// <summary>Top edge.</summary>
    public readonly float yMax => y + height;

    /// <summary>The centre point.</summary>
    public readonly Vector2 center => new(x + (width / 2f), y + (height / 2f));

    /// <summary>Width and height.</summary>
    public readonly Vector2 size => new(width, height);

    /// <summary>True for a point inside; the right and top edges are outside.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>True when position and size are equal.</summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>True when position and size are equal.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>True when position or size differ.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {width}, {height})");
}
