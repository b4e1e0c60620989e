using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Tweens of UI widgets, renderers and materials. Each one targets the object it changes, so killing
/// that object's tweens or destroying it ends them.
/// </summary>
public static class ModelTweenExtensions
{
    /// <summary>Tweens a graphic's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.color, c => graphic.color = c, to, duration).SetTarget(graphic);
    }

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), alpha, duration).SetTarget(graphic);
    }

    /// <summary>Tweens a canvas group's alpha.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tweens.To(() => group.alpha, a => group.alpha = a, alpha, duration).SetTarget(group);
    }

    /// <summary>Tweens an image's fill amount (clamped to 0..1).</summary>
    public static Tween TweenFillAmount(this Image image, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(() => image.fillAmount, v => image.fillAmount = v, Mathf.Clamp01(to), duration).SetTarget(image);
    }

    /// <summary>Tweens a rect's size.</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => new Vector3(rect.sizeDelta, 0f), v => rect.sizeDelta = new Vector2(v.X, v.Y), new Vector3(to, 0f), duration)
            .SetTarget(rect);
    }

    /// <summary>Tweens a rect's anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => new Vector3(rect.anchoredPosition, 0f), v => rect.anchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(to, 0f), duration).SetTarget(rect);
    }

    /// <summary>Tweens a sprite renderer's colour.</summary>
    public static Tween TweenColor(this SpriteRenderer renderer, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.To(() => renderer.color, c => renderer.color = c, to, duration).SetTarget(renderer);
    }

    /// <summary>Tweens a sprite renderer's alpha.</summary>
    public static Tween TweenFade(this SpriteRenderer renderer, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Tweens.To(() => renderer.color.a, a => renderer.color = renderer.color.WithAlpha(a), alpha, duration).SetTarget(renderer);
    }

    /// <summary>Tweens the material's main colour.</summary>
    public static Tween TweenColor(this Material material, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.To(() => material.color, c => material.color = c, to, duration).SetTarget(material);
    }

    /// <summary>Tweens a named colour such as "_EmissionColor".</summary>
    public static Tween TweenColor(this Material material, Color to, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.To(() => material.GetColor(property), c => material.SetColor(property, c), to, duration).SetTarget(material);
    }

    /// <summary>Tweens the alpha of the material's main colour.</summary>
    public static Tween TweenFade(this Material material, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tweens.To(() => material.color.a, a => material.color = material.color.WithAlpha(a), alpha, duration).SetTarget(material);
    }

    /// <summary>Tweens the alpha of a named colour property of a material.</summary>
    public static Tween TweenFade(this Material material, float alpha, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        return Tweens.To(() => material.GetColor(property).a, a => material.SetColor(property, material.GetColor(property).WithAlpha(a)),
            alpha, duration).SetTarget(material);
    }
}
