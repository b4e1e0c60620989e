namespace PoseParty.Engine;

/// <summary>
/// A camera noise shape, loaded from assets/Resources (for example "CameraSystem/6DNoise"): layered channels
/// for position (units) and orientation (degrees), each with an amplitude and a frequency (cycles per second) per axis.
/// <code>
/// { "type": "NoiseProfile",
///   "position":    [ { "x": { "amplitude": 0.02, "frequency": 1.1 }, "y": { ... }, "z": { ... } } ],
///   "orientation": [ { "x": { "amplitude": 0.5, "frequency": 0.7, "constant": false }, ... } ] }
/// </code>
/// </summary>
public sealed class NoiseProfile : DataAsset
{
    public NoiseChannel[] position = [];

    public NoiseChannel[] orientation = [];
}

/// <summary>One layer of noise on the three axes.</summary>
public sealed class NoiseChannel
{
    public NoiseAxis x = new();
    public NoiseAxis y = new();
    public NoiseAxis z = new();
}

public sealed class NoiseAxis
{
    public float amplitude;

    public float frequency = 1f;

    /// <summary>A steady sine wave instead of smooth random noise.</summary>
    public bool constant;
}
