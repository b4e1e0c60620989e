namespace PoseParty.Engine;

/// <summary>The kind of light.</summary>
public enum LightType
{
    /// <summary>A cone from the light's position.</summary>
    Spot = 0,
    /// <summary>Parallel rays along the light's forward.</summary>
    Directional = 1,
    /// <summary>In every direction from the light's position.</summary>
    Point = 2,
}

/// <summary>Which shadows a light casts.</summary>
public enum LightShadows
{
    /// <summary>No shadows.</summary>
    None = 0,
    /// <summary>Hard-edged shadows.</summary>
    Hard = 1,
    /// <summary>Soft-edged shadows.</summary>
    Soft = 2,
}

/// <summary>A light. Directional lights shine along the transform's forward; point lights fall off over range.</summary>
public class Light : Behaviour
{
    /// <summary>The kind of light.</summary>
    public LightType type = LightType.Directional;
    /// <summary>The light's colour.</summary>
    public Color color = Color.white;
    /// <summary>Brightness multiplier.</summary>
    public float intensity = 1f;

    /// <summary>Reach of a point or spot light in world units.</summary>
    public float range = 10f;
    /// <summary>Cone angle of a spot light in degrees.</summary>
    public float spotAngle = 30f;
    /// <summary>Which shadows the light casts.</summary>
    public LightShadows shadows = LightShadows.None;
    /// <summary>How dark the shadows are (0 to 1).</summary>
    public float shadowStrength = 1f;
    /// <summary>Layers the light lights.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current._lights, this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Current._lights.Remove(this);
}
