namespace Core;

/// <summary>Where the camera noise profiles live in the resource store.</summary>
public class QX_Camera_NoiseResourceHelper
{
    public const string ResourcePath = "CameraSystem";

    /// <summary>The resource path of a noise profile; an unknown type has no asset.</summary>
    public static string GetNoisePath(NoiseType noiseType) => noiseType switch
    {
        NoiseType.SixDNoise => ResourcePath + "/" + "6DNoise",
        _ => throw new FileNotFoundException("Cant find noise asset of ıd " + (int)noiseType + " in " + ResourcePath),
    };
}
