using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Moves and scales how an object and its children are drawn (about the centre of its rect), not where they are
/// laid out or hit: a screen sliding or popping in takes presses where it will rest from its first frame.
/// </summary>
public sealed class DrawMotion : Behaviour
{
    /// <summary>How far the drawing is moved, in reference pixels (x right, y up).</summary>
    public Vector2 offset;

    /// <summary>How much the drawing is scaled about the rect's centre.</summary>
    public float scale = 1f;
}
