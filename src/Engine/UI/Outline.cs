using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Draws the text of the same object with a coloured edge around every glyph, so a caption reads on any background.
/// The host draws the edge under the glyphs; the distance is in reference pixels and scales with the canvas.
/// </summary>
public sealed class Outline : Behaviour
{
    /// <summary>Colour of the edge; its alpha is multiplied by the text's drawn alpha.</summary>
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>How far the edge reaches beyond the glyphs, in reference pixels (x and y).</summary>
    public Vector2 effectDistance = new(1f, -1f);
}
