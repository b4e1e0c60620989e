using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Base of drawn UI elements on a <see cref="RectTransform"/>. Drawn colour = <see cref="color"/> times
/// <see cref="tint"/> (set by buttons) times the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Takes the pointer in UI hit tests.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier that selectables drive (pressed, disabled) without touching <see cref="color"/>.</summary>
    public Color tint = Color.white;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"UI element '{name}' needs a rect transform.");

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour to draw with, including tint and canvas-group alpha.</summary>
    public Color GetDrawColor()
    {
        var c = color * tint;
        c.a *= GroupAlpha();
        return c;
    }

    /// <summary>Hit test of a screen point against this element's rect.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => transform is RectTransform rt && rt.ContainsScreenPoint(screenPoint);

    /// <summary>Fades the colour's alpha at once (tweens animate <see cref="color"/> instead).</summary>
    public void SetAlpha(float alpha) => color = color.WithAlpha(alpha);

    private float GroupAlpha()
    {
        var a = 1f;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                a *= g.alpha;
                if (g.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return a;
    }
}

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// A sprite (or a plain colour) filling its rect. Filled images show only <see cref="fillAmount"/> of it:
/// Horizontal from the left (origin 0) or right (1), Vertical from the bottom (0) or top (1), radial around the centre
/// starting at the bottom (0), right (1), top (2) or left (3).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;

    /// <summary>The image type under a name that data files can use ("type" names the component there).</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    public bool fillCenter = true;

    private float _fillAmount = 1f;

    /// <summary>Visible part of a filled image, always within [0, 1].</summary>
    public float fillAmount
    {
        get => Mathf.Clamp01(_fillAmount);
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Natural size of the sprite in canvas units.</summary>
    public Vector2 preferredSize => sprite is null ? Vector2.Zero : new Vector2(sprite.rect.width, sprite.rect.height);

    /// <summary>
    /// The part of the local rect that shows: the whole rect, narrowed to the sprite's aspect when
    /// <see cref="preserveAspect"/>, and cut to <see cref="fillAmount"/> for horizontal and vertical fills.
    /// Radial fills show the whole rect here; <see cref="GetRadialFill"/> gives their sweep.
    /// </summary>
    public Rect GetVisibleRect()
    {
        var r = rectTransform.rect;
        if (preserveAspect && sprite is { } s && s.rect.width > 0f && s.rect.height > 0f && r.width > 0f && r.height > 0f)
        {
            var spriteAspect = s.rect.width / s.rect.height;
            var rectAspect = r.width / r.height;
            var pivot = rectTransform.pivot;
            if (spriteAspect > rectAspect)
            {
                var h = r.width / spriteAspect;
                r = new Rect(r.x, r.y + ((r.height - h) * pivot.Y), r.width, h);
            }
            else
            {
                var w = r.height * spriteAspect;
                r = new Rect(r.x + ((r.width - w) * pivot.X), r.y, w, r.height);
            }
        }

        if (type != ImageType.Filled)
        {
            return r;
        }

        var f = fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 1
                ? new Rect(r.xMax - (r.width * f), r.y, r.width * f, r.height)
                : new Rect(r.x, r.y, r.width * f, r.height),
            FillMethod.Vertical => fillOrigin == 1
                ? new Rect(r.x, r.yMax - (r.height * f), r.width, r.height * f)
                : new Rect(r.x, r.y, r.width, r.height * f),
            _ => r,
        };
    }

    /// <summary>
    /// For radial fills: the start angle in degrees (0 = towards +X, counter-clockwise positive, from the origin side)
    /// and the signed sweep (negative when clockwise).
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        var full = fillMethod switch
        {
            FillMethod.Radial90 => 90f,
            FillMethod.Radial180 => 180f,
            _ => 360f,
        };
        startDegrees = (fillOrigin & 3) switch
        {
            0 => 270f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        sweepDegrees = (fillClockwise ? -full : full) * fillAmount;
    }

    /// <summary>Sets the rect size to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null && transform is RectTransform rt)
        {
            rt.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, sprite.rect.width);
            rt.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, sprite.rect.height);
        }
    }
}

public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>Plain text in its rect. <see cref="font"/> names a font file under assets/Fonts (the host loads it).</summary>
public class Text : Graphic
{
    private string _text = string.Empty;
    private int _version;

    public string font = string.Empty;
    public int fontSize = 14;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public float lineSpacing = 1f;

    /// <summary>Shrink the font (down to resizeTextMinSize) until the text fits; the host measures.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _version++;
            }
        }
    }

    /// <summary>Grows when the string changed (host text caches).</summary>
    public int textVersion => _version;
}
