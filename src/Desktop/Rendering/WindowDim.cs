using System.Numerics;

namespace PoseParty.Desktop;

/// <summary>
/// What translucent full-window backdrops do to every pixel under them: rgb * Keep + Add. Backdrops compose into
/// one such map, so the scene's copy to the window can apply them on the way instead of each being blended over
/// the whole window afterwards; a UI element drawn under them gets the same map on its own colour, which gives the
/// same picture for straight alpha blending.
/// </summary>
internal readonly record struct WindowDim(float Keep, Vector3 Add)
{
    public static readonly WindowDim None = new(1f, Vector3.Zero);

    public bool IsNone => Keep == 1f && Add == Vector3.Zero;

    /// <summary>This map followed by a backdrop of this colour (alpha is its opacity) blended over it.</summary>
    public WindowDim Then(Vector4 backdrop)
    {
        var a = Math.Clamp(backdrop.W, 0f, 1f);
        var colour = new Vector3(backdrop.X, backdrop.Y, backdrop.Z);
        return new WindowDim(Keep * (1f - a), (Add * (1f - a)) + (colour * a));
    }

    /// <summary>For the shaders: (add, keep).</summary>
    public Vector4 Uniform => new(Add, Keep);

    public Vector3 Apply(Vector3 rgb) => (rgb * Keep) + Add;
}
