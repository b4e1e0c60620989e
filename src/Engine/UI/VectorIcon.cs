namespace PoseParty.Engine;

/// <summary>The pictures a <see cref="VectorIcon"/> can draw.</summary>
public enum IconShape
{
    /// <summary>A gold coin with a star.</summary>
    Coin = 0,
    /// <summary>A camera with its lens.</summary>
    Camera = 1,
    /// <summary>A clothes hanger.</summary>
    Wardrobe = 2,
    /// <summary>Two upright bars.</summary>
    Pause = 3,
    /// <summary>A speaker with sound waves.</summary>
    SoundOn = 4,
    /// <summary>A speaker with a cross.</summary>
    SoundOff = 5,
    /// <summary>A five-pointed star.</summary>
    Star = 6,
}

/// <summary>
/// A small picture drawn by the host from vector shapes fitted in its rect (square, centred), so it stays crisp at
/// every window size. Drawn in <see cref="Graphic.color"/>, except the coin, which keeps its gold.
/// </summary>
public sealed class VectorIcon : Graphic
{
    /// <summary>The picture.</summary>
    public IconShape shape;

    /// <summary>No pointer by default: an icon sits on a button, which takes the press.</summary>
    public VectorIcon() => raycastTarget = false;
}
