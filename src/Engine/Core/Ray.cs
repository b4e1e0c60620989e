using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A half line: an origin and a unit direction.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathUtil.Normalized(direction);
    }

    public Vector3 origin { get; set; }

    /// <summary>Always of unit length (normalised on assignment).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = MathUtil.Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + (_direction * distance);

    public readonly bool Equals(Ray other) => origin == other.origin && _direction == other._direction;

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override readonly string ToString() => $"Ray({origin}, {_direction})";
}
