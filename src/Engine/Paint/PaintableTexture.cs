namespace PoseParty.Engine;

/// <summary>
/// A paint surface made from one texture slot of the renderer on the same object. It reads the slot's
/// material, takes the size of the slot's texture and starts from a copy of its pixels; the material
/// itself is never written.
/// </summary>
public sealed class PaintableTexture : Component
{
    /// <summary>The slot the surface is made from.</summary>
    public PaintSlot slot = new(0, Material.BaseMap);

    /// <summary>Size of the surface in pixels; <see cref="CopySize"/> takes it from the slot's texture.</summary>
    public int width = 512;

    /// <summary>Height of the paint texture in pixels.</summary>
    public int height = 512;

    private Material? _material;
    private Texture2D? _texture;

    /// <summary>The material of the slot as last read by <see cref="UpdateMaterial"/>.</summary>
    public Material? material => _material;

    /// <summary>The surface made by <see cref="CopyTexture"/>, or null before.</summary>
    public Texture2D? texture => _texture;

    /// <summary>The texture currently in the slot of the material read last.</summary>
    public Texture? slotTexture => _material?.GetTexture(slot.textureName ?? string.Empty);

    /// <summary>Reads the material of the slot again; an index outside the renderer's materials throws.</summary>
    public void UpdateMaterial()
    {
        var renderer = GetComponent<Renderer>()
            ?? throw new InvalidOperationException($"The paintable texture on '{name}' needs a renderer on the same object.");
        _material = renderer.GetMaterialAt(slot.index);
    }

    /// <summary>Takes the size of the slot's texture; keeps the current size when the slot has none.</summary>
    public void CopySize()
    {
        if (slotTexture is { } source)
        {
            width = source.width;
            height = source.height;
        }
    }

    /// <summary>
    /// Makes the surface at the current size from the slot's texture (resampled when the sizes differ);
    /// without a readable texture in the slot the surface starts clear.
    /// </summary>
    public void CopyTexture()
    {
        if (width <= 0 || height <= 0)
        {
            throw new InvalidOperationException($"The paintable texture on '{name}' has no size ({width}x{height}).");
        }

        if (_texture is null)
        {
            _texture = new Texture2D(width, height) { name = name + " (Paint)" };
        }
        else if (_texture.width != width || _texture.height != height)
        {
            _texture.Reinitialize(width, height);
        }

        var pixels = _texture.pixelData;
        if (slotTexture is Texture2D source)
        {
            if (source.width == width && source.height == height)
            {
                source.pixelData.CopyTo(pixels);
            }
            else
            {
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        pixels[(y * width) + x] = source.GetPixelBilinear((x + 0.5f) / width, (y + 0.5f) / height);
                    }
                }
            }
        }
        else
        {
            pixels.Clear();
        }

        _texture.Apply();
    }
}
