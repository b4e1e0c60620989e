using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 _direction;

    /// <summary>A ray from an origin along a direction (normalised).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathUtil.Normalized(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 origin { get; set; }

    /// <summary>Always of unit length (normalised on assignment).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = MathUtil.Normalized(value);
    }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + (_direction * distance);

    /// <summary>True when origin and direction are equal.</summary>
    public readonly bool Equals(Ray other) => origin == other.origin && _direction == other._direction;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);

    /// <summary>True when origin and direction are equal.</summary>
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    /// <summary>True when origin or direction differ.</summary>
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString() => $"Ray({origin}, {_direction})";
}
