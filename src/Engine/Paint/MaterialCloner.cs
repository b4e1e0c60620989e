namespace PoseParty.Engine;

/// <summary>
/// Names the material slot that painting treats as the renderer's own. The game only keeps the index
/// in step with the paintable texture; it has no painting tools that would clone or draw on it.
/// </summary>
public sealed class MaterialCloner : Component
{
    /// <summary>Index into the renderer's materials.</summary>
    public int index;
}
