using System.Numerics;

namespace PoseParty.Desktop;

/// <summary>Where a camera stands and how many pixels of its picture a metre covers (at one metre when in perspective).</summary>
internal readonly record struct DetailView(Vector3 Position, float PixelsPerMetre, bool Orthographic)
{
    /// <summary>Height in pixels of something this tall at this distance.</summary>
    public float Pixels(float height, float distance) =>
        Orthographic ? height * PixelsPerMetre : height * PixelsPerMetre / MathF.Max(distance, 1e-3f);
}
