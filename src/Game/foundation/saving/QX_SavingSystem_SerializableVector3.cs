/*
 * Copies a vector's three floats in and out unchanged and compares them by value. Its full type
 * name is written into saves and checked on reading, so renaming or moving the struct makes
 * existing files that hold a position unreadable.
 */
using System.Numerics;

namespace Core;

/// <summary>A position that a save record can store: three floats, written as a small value record.</summary>
[Serializable]
public struct QX_SavingSystem_SerializableVector3 : IEquatable<QX_SavingSystem_SerializableVector3>
{
    public float x;
    public float y;
    public float z;

    public QX_SavingSystem_SerializableVector3(Vector3 vector)
    {
        x = vector.X;
        y = vector.Y;
        z = vector.Z;
    }

    public readonly Vector3 ToVector() => new(x, y, z);

    /// <summary>
    /// Unlike the == operator on floats, float.Equals treats NaN as equal to NaN, so a copy equals
    /// its source.
    /// </summary>
    public readonly bool Equals(QX_SavingSystem_SerializableVector3 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is QX_SavingSystem_SerializableVector3 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public static bool operator ==(QX_SavingSystem_SerializableVector3 left, QX_SavingSystem_SerializableVector3 right) => left.Equals(right);

    public static bool operator !=(QX_SavingSystem_SerializableVector3 left, QX_SavingSystem_SerializableVector3 right) => !left.Equals(right);
}
