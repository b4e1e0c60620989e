using System.Numerics;

namespace PoseParty.Engine;

/// <summary>What a ray cast found: the nearest point on a collider's surface.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray hit, in world space.</summary>
    public Vector3 point;
    /// <summary>The surface normal at the hit.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin.</summary>
    public float distance;
    /// <summary>The collider hit.</summary>
    public Collider? collider;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform? transform => collider?.transform;

    /// <summary>The rigid body of the collider hit, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}

/// <summary>How a rigid body's AddForce value changes its velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons: velocity changes by force / mass × step time.</summary>
    Force = 0,

    /// <summary>Velocity changes by acceleration × step time, whatever the mass.</summary>
    Acceleration = 5,

    /// <summary>A momentum change: velocity changes by impulse / mass at once.</summary>
    Impulse = 1,

    /// <summary>Velocity changes by the value at once, whatever the mass.</summary>
    VelocityChange = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    /// <summary>Leave triggers out.</summary>
    Ignore = 1,
    /// <summary>Report triggers too.</summary>
    Collide = 2,
}
