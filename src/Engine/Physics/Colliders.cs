using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A volume that ray casts, overlap queries and trigger checks see. Its layer is its object's layer.</summary>
public abstract class Collider : Behaviour
{
    internal int _worldIndex = -1;

    /// <summary>A trigger reports enter and exit instead of blocking; queries see it unless told to ignore triggers.</summary>
    public bool isTrigger;

    /// <summary>The centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The nearest rigid body on this object or its parents, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);

    /// <summary>The layer of the collider's object.</summary>
    public int layer => sceneObject.layer;

    internal abstract WorldShape GetWorldShape();

    /// <summary>The point on or in this collider nearest to a world point.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var s = GetWorldShape();
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ShapeMath.ClosestPointOnBox(position, s.Center, s.Rotation, s.HalfExtents);
            default:
            {
                var ab = s.B - s.A;
                var len = Vector3.Dot(ab, ab);
                var t = len < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(position - s.A, ab) / len, 0f, 1f);
                var axisPoint = s.Kind == ShapeKind.Sphere ? s.Center : s.A + (ab * t);
                var off = position - axisPoint;
                var dist = off.Length();
                return dist <= s.Radius ? position : axisPoint + (off / dist * s.Radius);
            }
        }
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var s = GetWorldShape();
        if (!ShapeMath.Raycast(s, ray.origin, ray.direction, maxDistance, out var t, out var n))
        {
            return false;
        }

        hit = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = this };
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.Current.GetSystem<PhysicsWorld>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.Current.GetSystem<PhysicsWorld>().Remove(this);

    /// <summary>The absolute world scale of a transform, for sizing shapes.</summary>
    protected static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius before scaling (the largest scale axis applies).</summary>
    public float radius = 0.5f;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        var s = AbsScale(t);
        var c = t.TransformPoint(center);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = c,
            A = c,
            B = c,
            Radius = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)),
            Rotation = t.rotation,
        };
    }
}

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 size = Vector3.One;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = t.TransformPoint(center),
            Rotation = t.rotation,
            HalfExtents = Vector3.Abs(size) * AbsScale(t) * 0.5f,
        };
    }
}

/// <summary>A capsule collider.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius before scaling.</summary>
    public float radius = 0.5f;

    /// <summary>Total length including both caps, along <see cref="direction"/>.</summary>
    public float height = 2f;

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    internal override WorldShape GetWorldShape()
    {
        var t = transform;
        var s = AbsScale(t);
        var (along, across, axis) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z), Vector3.UnitX),
            2 => (s.Z, MathF.Max(s.X, s.Y), Vector3.UnitZ),
            _ => (s.Y, MathF.Max(s.X, s.Z), Vector3.UnitY),
        };
        var r = radius * across;
        var half = MathF.Max(0f, (height * along * 0.5f) - r);
        var c = t.TransformPoint(center);
        var w = Vector3.Transform(axis, t.rotation) * half;
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = c,
            A = c - w,
            B = c + w,
            Radius = r,
            Rotation = t.rotation,
        };
    }
}
