namespace PoseParty.Engine;

public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}

/// <summary>A light. Directional lights shine along the transform's forward; point lights fall off over range.</summary>
public class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>Reach of a point or spot light in world units.</summary>
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public LayerMask cullingMask = LayerMask.Everything;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current._lights, this);

    protected override void OnDisable() => RenderWorld.Current._lights.Remove(this);
}
