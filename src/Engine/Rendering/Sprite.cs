using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A rectangle of a texture drawn as a flat image.</summary>
public sealed class Sprite : EngineObject
{
    private string _name = string.Empty;

    private Sprite(Texture texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.normalizedPivot = normalizedPivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <inheritdoc/>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The texture the sprite cuts from.</summary>
    public Texture texture { get; }

    /// <summary>The sprite's part of the texture, in pixels (origin bottom-left).</summary>
    public Rect rect { get; }

    /// <summary>Pivot relative to the rect, 0..1.</summary>
    public Vector2 normalizedPivot { get; }

    /// <summary>Pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot => new(normalizedPivot.X * rect.width, normalizedPivot.Y * rect.height);

    /// <summary>Texture pixels per world unit.</summary>
    public float pixelsPerUnit { get; }

    /// <summary>Sliced borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units at <see cref="pixelsPerUnit"/>.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Texture coordinates of the rect: min (x, y) and max (z, w).</summary>
    public Vector4 uvRect => new(
        rect.x / texture.width,
        rect.y / texture.height,
        (rect.x + rect.width) / texture.width,
        (rect.y + rect.height) / texture.height);

    /// <summary>A sprite over a rect of the texture; pivot is normalised (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f ||
            rect.x + rect.width > texture.width + 0.001f || rect.y + rect.height > texture.height + 0.001f)
        {
            throw new ArgumentException($"Sprite rect {rect} is not inside the {texture.width}x{texture.height} texture '{texture.name}'.", nameof(rect));
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0f ? 100f : pixelsPerUnit, border) { name = texture.name };
    }
}

/// <summary>Draws a sprite in the world on the transform's XY plane, or facing the camera when <see cref="billboard"/>.</summary>
public class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn.</summary>
    public Sprite? sprite;
    /// <summary>Tint colour.</summary>
    public Color color = Color.white;
    /// <summary>True to mirror horizontally.</summary>
    public bool flipX;
    /// <summary>True to mirror vertically.</summary>
    public bool flipY;

    /// <summary>Turn towards the drawing camera every frame (host side).</summary>
    public bool billboard;

    /// <inheritdoc/>
    protected override Bounds LocalBounds()
    {
        if (sprite is null)
        {
            return default;
        }

        var s = sprite.size;
        var p = sprite.normalizedPivot;
        return new Bounds(new Vector3((0.5f - p.X) * s.X, (0.5f - p.Y) * s.Y, 0f), new Vector3(s.X, s.Y, 0f));
    }
}
