using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Base of drawn UI elements on a <see cref="RectTransform"/>. Drawn colour = <see cref="color"/> times
/// <see cref="tint"/> (set by buttons) times the alpha of enclosing canvas groups.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The graphic's colour (times the tint of a selectable and the alpha of canvas groups).</summary>
    public Color color = Color.white;

    /// <summary>Takes the pointer in UI hit tests.</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier that selectables drive (pressed, disabled) without touching <see cref="color"/>.</summary>
    public Color tint = Color.white;

    /// <summary>The graphic's rect.</summary>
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

/// <summary>How an image fills its rect.</summary>
public enum ImageType
{
    /// <summary>Stretched over the rect.</summary>
    Simple = 0,
    /// <summary>Nine-sliced by the sprite's borders.</summary>
    Sliced = 1,
    /// <summary>Repeated over the rect.</summary>
    Tiled = 2,
    /// <summary>Partly filled by fillAmount.</summary>
    Filled = 3,
}

/// <summary>How a filled image fills.</summary>
public enum FillMethod
{
    /// <summary>Left to right (or from fillOrigin).</summary>
    Horizontal = 0,
    /// <summary>Bottom to top (or from fillOrigin).</summary>
    Vertical = 1,
    /// <summary>A quarter circle sweep.</summary>
    Radial90 = 2,
    /// <summary>A half circle sweep.</summary>
    Radial180 = 3,
    /// <summary>A full circle sweep.</summary>
    Radial360 = 4,
}

/// <summary>
/// A sprite (or a plain colour) filling its rect. Filled images show only <see cref="fillAmount"/> of it:
/// Horizontal from the left (origin 0) or right (1), Vertical from the bottom (0) or top (1), radial around the centre
/// starting at the bottom (0), right (1), top (2) or left (3).
/// </summary>
public class Image : Graphic
{
    /// <summary>The sprite drawn; null draws a plain rectangle of the colour.</summary>
    public Sprite? sprite;
    /// <summary>How the image fills its rect.</summary>
    public ImageType type = ImageType.Simple;

    /// <summary>The image type under a name that data files can use ("type" names the component there).</summary>
    public ImageType imageType
    {
        get => type;
        set => type = value;
    }
    /// <summary>How a filled image fills.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Which edge or corner filling starts from.</summary>
    public int fillOrigin;
    /// <summary>True to sweep clockwise in the radial modes.</summary>
    public bool fillClockwise = true;
    /// <summary>True to keep the sprite's aspect inside the rect.</summary>
    public bool preserveAspect;
    /// <summary>False leaves the middle of a sliced image empty.</summary>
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

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor
{
    /// <summary>Top left.</summary>
    UpperLeft = 0,
    /// <summary>Top centre.</summary>
    UpperCenter = 1,
    /// <summary>Top right.</summary>
    UpperRight = 2,
    /// <summary>Middle left.</summary>
    MiddleLeft = 3,
    /// <summary>Centre.</summary>
    MiddleCenter = 4,
    /// <summary>Middle right.</summary>
    MiddleRight = 5,
    /// <summary>Bottom left.</summary>
    LowerLeft = 6,
    /// <summary>Bottom centre.</summary>
    LowerCenter = 7,
    /// <summary>Bottom right.</summary>
    LowerRight = 8,
}

/// <summary>The style of a font.</summary>
public enum FontStyle
{
    /// <summary>Regular.</summary>
    Normal = 0,
    /// <summary>Bold.</summary>
    Bold = 1,
    /// <summary>Italic.</summary>
    Italic = 2,
    /// <summary>Bold italic.</summary>
    BoldAndItalic = 3,
}

/// <summary>Plain text in its rect. <see cref="font"/> names a font file under assets/Fonts (the host loads it).</summary>
public class Text : Graphic
{
    private string _text = string.Empty;
    private int _version;

    /// <summary>The font's name; empty uses the default font.</summary>
    public string font = string.Empty;
    /// <summary>Font size in points.</summary>
    public int fontSize = 14;
    /// <summary>The font's style.</summary>
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Where the text sits in its rect.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Line height multiplier.</summary>
    public float lineSpacing = 1f;

    /// <summary>Shrink the font (down to resizeTextMinSize) until the text fits; the host measures.</summary>
    public bool resizeTextForBestFit;
    /// <summary>Smallest size best fit may shrink to.</summary>
    public int resizeTextMinSize = 10;
    /// <summary>Largest size best fit may use.</summary>
    public int resizeTextMaxSize = 40;

    /// <summary>The text shown.</summary>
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
