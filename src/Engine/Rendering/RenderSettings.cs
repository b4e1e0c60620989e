namespace PoseParty.Engine;

/// <summary>How fog thickens with distance.</summary>
public enum FogMode
{
    /// <summary>From none at the start distance to full at the end distance.</summary>
    Linear = 1,
    /// <summary>Exponentially by density.</summary>
    Exponential = 2,
    /// <summary>Exponentially by density squared.</summary>
    ExponentialSquared = 3,
}

/// <summary>Where ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the sky colours.</summary>
    Skybox = 0,
    /// <summary>From the sky, equator and ground colours.</summary>
    Trilight = 1,
    /// <summary>One flat colour.</summary>
    Flat = 3,
}

/// <summary>Per-runtime fog, ambient light and sky; read through <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsState
{
    /// <summary>True when fog is drawn.</summary>
    public bool fog;
    /// <summary>How fog thickens.</summary>
    public FogMode fogMode = FogMode.ExponentialSquared;
    /// <summary>Colour of the fog.</summary>
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Density of exponential fog.</summary>
    public float fogDensity = 0.01f;
    /// <summary>Where linear fog starts.</summary>
    public float fogStartDistance;
    /// <summary>Where linear fog is full.</summary>
    public float fogEndDistance = 300f;
    /// <summary>Where ambient light comes from.</summary>
    public AmbientMode ambientMode = AmbientMode.Trilight;
    /// <summary>Ambient colour from above.</summary>
    public Color ambientSkyColor = new(0.21f, 0.23f, 0.26f, 1f);
    /// <summary>Ambient colour from the sides.</summary>
    public Color ambientEquatorColor = new(0.11f, 0.13f, 0.13f, 1f);
    /// <summary>Ambient colour from below.</summary>
    public Color ambientGroundColor = new(0.05f, 0.04f, 0.03f, 1f);
    /// <summary>Ambient brightness.</summary>
    public float ambientIntensity = 1f;
    /// <summary>The sky material; null uses the sky colours.</summary>
    public Material? skybox;
    /// <summary>Colour at the top of the sky.</summary>
    public Color skyTopColor = new(0.33f, 0.55f, 0.85f, 1f);
    /// <summary>Colour at the horizon.</summary>
    public Color skyHorizonColor = new(0.75f, 0.85f, 0.95f, 1f);
    /// <summary>Colour below the horizon.</summary>
    public Color skyBottomColor = new(0.35f, 0.33f, 0.3f, 1f);
    /// <summary>The directional light the sky and shadows follow.</summary>
    public Light? sun;

    /// <summary>A coloured back light on the edges of figures (alpha is its strength); transparent black for none.</summary>
    public Color rimColor = new(0f, 0f, 0f, 0f);
}

/// <summary>
/// Fog, ambient light and sky of the current runtime. The sky is a vertical gradient; a skybox material may
/// override it with its "_TopColor", "_HorizonColor" and "_BottomColor" (or "_Tint" for a single colour).
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.GetService<RenderSettingsState>();

    /// <summary>True when fog is drawn.</summary>
    public static bool fog { get => S.fog; set => S.fog = value; }

    /// <summary>How fog thickens.</summary>
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }

    /// <summary>Colour of the fog.</summary>
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    /// <summary>Density of exponential fog.</summary>
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    /// <summary>Where linear fog starts.</summary>
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

    /// <summary>Where linear fog is full.</summary>
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    /// <summary>Where ambient light comes from.</summary>
    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }

    /// <summary>Ambient colour from above (the flat colour in Flat mode).</summary>
    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>Ambient colour from the sides.</summary>
    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }

    /// <summary>Ambient colour from below.</summary>
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    /// <summary>The flat ambient colour (the sky colour of the trilight).</summary>
    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    /// <summary>Ambient brightness.</summary>
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }

    /// <summary>The sky material; null uses the sky colours.</summary>
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }

    /// <summary>Colour at the top of the sky (the sky material's "_TopColor" when it has one).</summary>
    public static Color skyTopColor { get => Sky("_TopColor", S.skyTopColor); set => S.skyTopColor = value; }

    /// <summary>Colour at the horizon (the sky material's "_HorizonColor" when it has one).</summary>
    public static Color skyHorizonColor { get => Sky("_HorizonColor", S.skyHorizonColor); set => S.skyHorizonColor = value; }

    /// <summary>Colour below the horizon (the sky material's "_BottomColor" when it has one).</summary>
    public static Color skyBottomColor { get => Sky("_BottomColor", S.skyBottomColor); set => S.skyBottomColor = value; }

    /// <summary>The directional light the sky and shadows follow.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>The coloured back light on figures' edges (alpha is its strength); transparent black for none.</summary>
    public static Color rimColor { get => S.rimColor; set => S.rimColor = value; }

    /// <summary>Fog factor at a distance: 1 = no fog, 0 = all fog colour (0 fog when fog is off).</summary>
    public static float FogFactor(float distance)
    {
        var s = S;
        if (!s.fog)
        {
            return 1f;
        }

        return s.fogMode switch
        {
            FogMode.Linear => s.fogEndDistance <= s.fogStartDistance
                ? (distance < s.fogStartDistance ? 1f : 0f)
                : Mathf.Clamp01((s.fogEndDistance - distance) / (s.fogEndDistance - s.fogStartDistance)),
            FogMode.Exponential => Mathf.Clamp01(MathF.Exp(-s.fogDensity * distance)),
            _ => Mathf.Clamp01(MathF.Exp(-(s.fogDensity * distance) * (s.fogDensity * distance))),
        };
    }

    private static Color Sky(string property, Color fallback)
    {
        var m = S.skybox;
        if (m is null)
        {
            return fallback;
        }

        if (m.HasColor(property))
        {
            return m.GetColor(property);
        }

        return m.HasColor("_Tint") ? m.GetColor("_Tint") : fallback;
    }
}

/// <summary>Which shadows are drawn.</summary>
public enum ShadowQuality
{
    /// <summary>None.</summary>
    Disable = 0,
    /// <summary>Hard shadows only.</summary>
    HardOnly = 1,
    /// <summary>Hard and soft shadows.</summary>
    All = 2,
}

/// <summary>The current runtime's quality settings.</summary>
public sealed class QualitySettingsState
{
    /// <summary>Which shadows are drawn.</summary>
    public ShadowQuality shadows = ShadowQuality.All;
    /// <summary>Distance from the camera up to which shadows are drawn.</summary>
    public float shadowDistance = 40f;
    /// <summary>Shadow map size in pixels.</summary>
    public int shadowResolution = 2048;
    /// <summary>Multisample anti-aliasing samples (0 for none).</summary>
    public int antiAliasing = 4;
}

/// <summary>Shadow and quality switches of the current runtime, read by the host.</summary>
public static class QualitySettings
{
    private static QualitySettingsState S => Runtime.Current.GetService<QualitySettingsState>();

    /// <summary>Which shadows are drawn.</summary>
    public static ShadowQuality shadows { get => S.shadows; set => S.shadows = value; }

    /// <summary>Distance from the camera up to which shadows are drawn.</summary>
    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }

    /// <summary>Shadow map size in pixels.</summary>
    public static int shadowResolution { get => S.shadowResolution; set => S.shadowResolution = value; }

    /// <summary>Multisample anti-aliasing samples (0 for none).</summary>
    public static int antiAliasing { get => S.antiAliasing; set => S.antiAliasing = value; }
}
