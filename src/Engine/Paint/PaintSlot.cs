namespace PoseParty.Engine;

/// <summary>Where painting happens on a renderer: a material slot and the texture property of that material.</summary>
public struct PaintSlot
{
    /// <summary>Index into the renderer's materials.</summary>
    public int index;

    /// <summary>The material's texture property ("_BaseMap", "_MainTex", ...).</summary>
    public string textureName;

    /// <summary>A slot at an index for the material texture of that name.</summary>
    public PaintSlot(int index, string textureName)
    {
        this.index = index;
        this.textureName = textureName;
    }

    /// <inheritdoc/>
    public override readonly string ToString() => $"{index}:{textureName}";
}
