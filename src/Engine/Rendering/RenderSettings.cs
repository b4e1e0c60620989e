namespace PoseParty.Engine;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

public enum AmbientMode
{
    Skybox = 0,
    Trilight = 1,
    Flat = 3,
}

/// <summary>Per-runtime fog, ambient light and sky; read through <see cref="RenderSettings"/>.</summary>
public sealed class RenderSettingsState
{
    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;
    public AmbientMode ambientMode = AmbientMode.Trilight;
    public Color ambientSkyColor = new(0.21f, 0.23f, 0.26f, 1f);
    public Color ambientEquatorColor = new(0.11f, 0.13f, 0.13f, 1f);
    public Color ambientGroundColor = new(0.05f, 0.04f, 0.03f, 1f);
    public float ambientIntensity = 1f;
    public Material? skybox;
    public Color skyTopColor = new(0.33f, 0.55f, 0.85f, 1f);
    public Color skyHorizonColor = new(0.75f, 0.85f, 0.95f, 1f);
    public Color skyBottomColor = new(0.35f, 0.33f, 0.3f, 1f);
    public Light? sun;
}

/// <summary>
/// Fog, ambient light and sky of the current runtime. The sky is a vertical gradient; a skybox material may
/// override it with its "_TopColor", "_HorizonColor" and "_BottomColor" (or "_Tint" for a single colour).
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState S => Runtime.Current.GetService<RenderSettingsState>();

    public static bool fog { get => S.fog; set => S.fog = value; }

    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }

    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }

    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }

    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }

    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }

    public static AmbientMode ambientMode { get => S.ambientMode; set => S.ambientMode = value; }

    public static Color ambientSkyColor { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    public static Color ambientEquatorColor { get => S.ambientEquatorColor; set => S.ambientEquatorColor = value; }

    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }

    /// <summary>The flat ambient colour (the sky colour of the trilight).</summary>
    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }

    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }

    public static Material? skybox { get => S.skybox; set => S.skybox = value; }

    public static Color skyTopColor { get => Sky("_TopColor", S.skyTopColor); set => S.skyTopColor = value; }

    public static Color skyHorizonColor { get => Sky("_HorizonColor", S.skyHorizonColor); set => S.skyHorizonColor = value; }

    public static Color skyBottomColor { get => Sky("_BottomColor", S.skyBottomColor); set => S.skyBottomColor = value; }

    public static Light? sun { get => S.sun; set => S.sun = value; }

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

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

public sealed class QualitySettingsState
{
    public ShadowQuality shadows = ShadowQuality.All;
    public float shadowDistance = 40f;
    public int shadowResolution = 2048;
    public int antiAliasing = 4;
}

/// <summary>Shadow and quality switches of the current runtime, read by the host.</summary>
public static class QualitySettings
{
    private static QualitySettingsState S => Runtime.Current.GetService<QualitySettingsState>();

    public static ShadowQuality shadows { get => S.shadows; set => S.shadows = value; }

    public static float shadowDistance { get => S.shadowDistance; set => S.shadowDistance = value; }

    public static int shadowResolution { get => S.shadowResolution; set => S.shadowResolution = value; }

    public static int antiAliasing { get => S.antiAliasing; set => S.antiAliasing = value; }
}
