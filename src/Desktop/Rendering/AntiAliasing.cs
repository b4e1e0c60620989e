namespace PoseParty.Desktop;

/// <summary>How edges of the 3D scene are smoothed.</summary>
public enum AntiAliasing
{
    /// <summary>A post-process pass on the drawn scene (cheap on a software rasteriser).</summary>
    Fxaa,

    /// <summary>4x multisampling of the window (the scene is then drawn at the window's own size).</summary>
    Msaa,

    /// <summary>No smoothing.</summary>
    Off,
}
