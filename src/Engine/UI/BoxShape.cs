using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Draws the plain (sprite-less) image of the same object as a rounded box: a soft drop shadow, a darker lip under
/// the face (a button's depth), the face, a gloss over its upper half, a rim, and a header band across its top.
/// Lengths are in reference pixels and scale with the canvas; the host draws them as vector shapes.
/// </summary>
public sealed class BoxShape : Behaviour
{
    /// <summary>Corner radius; at least half the height makes a pill.</summary>
    public float radius = 24f;

    /// <summary>The shadow's colour (its alpha is multiplied by the image's drawn alpha); clear draws none.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0f);

    /// <summary>Where the shadow sits from the box (x right, y up).</summary>
    public Vector2 shadowOffset = new(0f, -8f);

    /// <summary>How far the shadow's soft edge spreads beyond the box.</summary>
    public float shadowSoftness = 16f;

    /// <summary>Height of the darker lip under the face; 0 draws a flat box.</summary>
    public float depth;

    /// <summary>How much darker the lip is than the face (0 the same, 1 black).</summary>
    public float depthShade = 0.35f;

    /// <summary>Alpha of the white gloss over the upper half of the face; 0 draws none.</summary>
    public float gloss;

    /// <summary>The rim's colour; clear draws none.</summary>
    public Color rimColor = new(0f, 0f, 0f, 0f);

    /// <summary>The rim's width.</summary>
    public float rimWidth;

    /// <summary>Height of the header band across the top; 0 draws none.</summary>
    public float headerHeight;

    /// <summary>The header band's colour.</summary>
    public Color headerColor = new(0f, 0f, 0f, 0.25f);
}
