using System.Numerics;

namespace PoseParty.Engine;

public enum CameraBlendStyle
{
    /// <summary>Jumps to the new camera at once.</summary>
    Cut = 0,
    Linear = 1,

    /// <summary>Slow start and end (smoothstep).</summary>
    EaseInOut = 2,
}

/// <summary>How a brain goes over to a newly live camera.</summary>
public struct CameraBlendDefinition
{
    public CameraBlendStyle style;

    /// <summary>Seconds.</summary>
    public float time;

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

    public LensSettings(float fieldOfView)
    {
        this.fieldOfView = fieldOfView;
    }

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
    public CameraPose(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        this.position = position;
        this.rotation = rotation;
        this.fieldOfView = fieldOfView;
    }

    public Vector3 position { get; }

    public Quaternion rotation { get; }

    public float fieldOfView { get; }

    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) =>
        new(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t),
            a.fieldOfView + ((b.fieldOfView - a.fieldOfView) * t));
}
