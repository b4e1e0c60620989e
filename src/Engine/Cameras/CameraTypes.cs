using System.Numerics;

namespace PoseParty.Engine;

/// <summary>How a camera change is blended.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jumps to the new camera at once.</summary>
    Cut = 0,
    /// <summary>Evenly from start to end.</summary>
    Linear = 1,

    /// <summary>Slow start and end (smoothstep).</summary>
    EaseInOut = 2,
}

/// <summary>How a brain goes over to a newly live camera.</summary>
public struct CameraBlendDefinition
{
    /// <summary>The blend's curve.</summary>
    public CameraBlendStyle style;

    /// <summary>Seconds.</summary>
    public float time;

    /// <summary>A blend of a style over time seconds.</summary>
    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    /// <summary>Blend weight at progress t in [0, 1].</summary>
    public readonly float Weight(float t)
    {
        t = Mathf.Clamp01(t);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            _ => t * t * (3f - (2f * t)),
        };
    }
}

/// <summary>The optics a virtual camera asks of the real camera.</summary>
public struct LensSettings
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView;

    /// <summary>Lens settings with a vertical field of view in degrees.</summary>
    public LensSettings(float fieldOfView)
    {
        this.fieldOfView = fieldOfView;
    }

    /// <summary>A 60-degree lens.</summary>
    public static LensSettings Default => new(60f);
}

/// <summary>How a virtual camera's follow offset is measured.</summary>
public enum FollowSpace
{
    /// <summary>The offset is in world axes; the camera keeps its own rotation unless it looks at something.</summary>
    World = 0,

    /// <summary>The offset turns with the followed transform, and the camera takes that transform's rotation.</summary>
    TargetLocal = 1,
}

/// <summary>Where a camera is, where it looks and how wide it sees.</summary>
public readonly struct CameraPose
{
    /// <summary>A pose from a position, a rotation and a vertical field of view in degrees.</summary>
    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        this.position = position;
        this.rotation = rotation;
        this.fieldOfView = fieldOfView;
    }

    /// <summary>World position.</summary>
    public Vector3 position { get; }

    /// <summary>World rotation.</summary>
    public Quaternion rotation { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; }

    /// <summary>The pose between a and b at t (0 to 1): positions and fields of view lerp, rotations slerp.</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) =>
        new(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t),
            a.fieldOfView + ((b.fieldOfView - a.fieldOfView) * t));
}
