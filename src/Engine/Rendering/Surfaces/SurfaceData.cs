using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// One cross-section of a surface chain, placed in a bone's space at the bind pose. The ring faces along the chain;
/// its width runs along the bone's X axis (turned into the ring's plane) and its depth across it.
/// </summary>
public sealed class SurfaceRing
{
    /// <summary>Bone whose bind-pose space <see cref="center"/> is given in.</summary>
    public string bone = "";

    /// <summary>Centre of the ring in the bone's space.</summary>
    public Vector3 center;

    /// <summary>Half width and half depth of the smoothed surface at this ring.</summary>
    public Vector2 size = new(0.05f, 0.05f);

    /// <summary>Bone weights of the ring's points (bone name to weight); empty means all on <see cref="bone"/>.</summary>
    public Dictionary<string, float>? weights;

    /// <summary>Weights blended in toward the ring's -X side (a skirt's left half follows the left leg).</summary>
    public Dictionary<string, float>? leftWeights;

    /// <summary>Weights blended in toward the ring's +X side.</summary>
    public Dictionary<string, float>? rightWeights;
}

/// <summary>
/// A run of rings swept along bones. The first chain of a body is the trunk (eight points round, closed at both
/// ends); every other chain (four points round) grows out of its parent chain's face nearest to its attach point
/// and is closed at its end, so the body stays one closed surface.
/// </summary>
public sealed class SurfaceChain
{
    /// <summary>Name garments use to cover this chain.</summary>
    public string name = "";

    /// <summary>Chain this one grows out of; empty for the trunk.</summary>
    public string parent = "";

    /// <summary>Bone whose bind-pose space <see cref="attachAt"/> is given in.</summary>
    public string attachBone = "";

    /// <summary>The parent's face nearest to this point becomes the root of the chain.</summary>
    public Vector3 attachAt;

    /// <summary>Cross-sections from the root to the end.</summary>
    public List<SurfaceRing> rings = [];

    /// <summary>Strips the end is cut into across its depth, for chains that grow out of it (a hand's fingers).</summary>
    public int endSplit = 1;
}

/// <summary>A bone turned away from its rest pose while the surface is modelled (arms raised, say).</summary>
public sealed class SurfaceBindRotation
{
    /// <summary>Bone name.</summary>
    public string bone = "";

    /// <summary>Euler degrees applied on top of the bone's rest rotation.</summary>
    public Vector3 rotation;
}

/// <summary>A stretch of a body chain that a garment covers, in the chain's ring parameter (ring i sits at i + 1, the trunk's at i).</summary>
public sealed class SurfaceCover
{
    /// <summary>Chain name on the body, or "Tube" for the garment's own tube.</summary>
    public string chain = "";

    /// <summary>Start of the covered stretch.</summary>
    public float from;

    /// <summary>End of the covered stretch.</summary>
    public float to = 100f;

    /// <summary>Sub-mesh (material slot) of the covered faces; later covers win over earlier ones.</summary>
    public int material;

    /// <summary>Distance off the skin; below 0 the garment's own offset.</summary>
    public float offset = -1f;
}
