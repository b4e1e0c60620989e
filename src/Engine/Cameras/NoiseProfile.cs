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
    /// <summary>Position noise channels, added up.</summary>
    public NoiseChannel[] position = [];

    /// <summary>Rotation noise channels (degrees), added up.</summary>
    public NoiseChannel[] orientation = [];
}

/// <summary>One layer of noise on the three axes.</summary>
public sealed class NoiseChannel
{
    /// <summary>Noise on the x axis.</summary>
    public NoiseAxis x = new();
    /// <summary>Noise on the y axis.</summary>
    public NoiseAxis y = new();
    /// <summary>Noise on the z axis.</summary>
    public NoiseAxis z = new();
}

/// <summary>One axis of noise: how far and how fast it wanders.</summary>
public sealed class NoiseAxis
{
    /// <summary>Largest offset (units, or degrees for rotation).</summary>
    public float amplitude;

    /// <summary>How fast the noise changes, in cycles per second.</summary>
    public float frequency = 1f;

    /// <summary>A steady sine wave instead of smooth random noise.</summary>
    public bool constant;
}
