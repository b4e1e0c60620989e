using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = MathUtil.Normalized(direction);
    }

    public Vector3 origin { get; }

    /// <summary>Unit length (zero when built from a zero vector).</summary>
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;

    public override bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Ray({origin}, {direction})";
}

/// <summary>What a ray cast found: the nearest point on a collider's surface.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider?.transform;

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
    Ignore = 1,
    Collide = 2,
}
