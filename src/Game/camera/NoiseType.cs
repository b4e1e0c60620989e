namespace Core;

/// <summary>The shapes of camera noise that a controller can load.</summary>
public enum NoiseType
{
    SixDNoise = 0,
}
