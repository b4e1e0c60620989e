using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A source of a multi-parent constraint with its weight.</summary>
public sealed class WeightedTransform
{
    /// <summary>A source the constrained object follows.</summary>
    public Transform? transform;
    /// <summary>How much this source counts.</summary>
    public float weight;

    /// <summary>An empty source (for the data binder).</summary>
    public WeightedTransform()
    {
    }

    /// <summary>A source with a weight.</summary>
    public WeightedTransform(Transform? transform, float weight)
    {
        this.transform = transform;
        this.weight = weight;
    }
}

/// <summary>
/// Moves an object as if it were parented to several sources at once, blended by the source weights. The
/// object's offsets from each source are taken at the first solve and kept.
/// </summary>
public sealed class MultiParentConstraint : RigConstraint
{
    /// <summary>The transform that follows the sources.</summary>
    public Transform? constrainedObject;
    /// <summary>The sources and their weights.</summary>
    public List<WeightedTransform> sourceObjects = [];
    /// <summary>True to keep the starting offset from the sources' position.</summary>
    public bool maintainPositionOffset = true;
    /// <summary>True to keep the starting offset from the sources' rotation.</summary>
    public bool maintainRotationOffset = true;
    /// <summary>True to follow the sources on the x axis.</summary>
    public bool constrainedPositionXAxis = true;
    /// <summary>True to follow the sources on the y axis.</summary>
    public bool constrainedPositionYAxis = true;
    /// <summary>True to follow the sources on the z axis.</summary>
    public bool constrainedPositionZAxis = true;
    /// <summary>True to follow the sources' rotation about x.</summary>
    public bool constrainedRotationXAxis = true;
    /// <summary>True to follow the sources' rotation about y.</summary>
    public bool constrainedRotationYAxis = true;
    /// <summary>True to follow the sources' rotation about z.</summary>
    public bool constrainedRotationZAxis = true;

    private readonly OffsetTable _offsets = new();

    private sealed class OffsetTable
    {
        public readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> BySource = new(ReferenceEqualityComparer.Instance);
    }

    internal override bool IsValid => constrainedObject.Exists();

    /// <summary>The weight of a source.</summary>
    public float GetWeight(int index) => sourceObjects[index].weight;

    /// <summary>Sets the weight of a source.</summary>
    public void SetWeight(int index, float value) => sourceObjects[index].weight = value;

    internal override void Prepare(PoseGuard guard) => Guard(guard, constrainedObject!);

    internal override void MarkWritten(PoseGuard guard) => guard.Written(constrainedObject!);

    internal override void Solve(float effectiveWeight)
    {
        var obj = constrainedObject!;
        var current = obj.position;
        var currentRotation = obj.rotation;
        var total = 0f;
        var position = Vector3.Zero;
        var rotation = new Vector4();
        Vector4? reference = null;
        for (var i = 0; i < sourceObjects.Count; i++)
        {
            var s = sourceObjects[i];
            if (s is null || !s.transform.Exists())
            {
                continue;
            }

            var src = s.transform;
            if (!_offsets.BySource.TryGetValue(src, out var off))
            {
                // Offsets are taken once per source, from the pose before any solve moved the object.
                off = (Vector3.Transform(current - src.position, Quaternion.Inverse(src.rotation)), Quaternion.Inverse(src.rotation) * currentRotation);
                _offsets.BySource[src] = off;
            }

            var w = s.weight;
            if (w <= 0f)
            {
                continue;
            }

            var p = maintainPositionOffset ? src.position + Vector3.Transform(off.Position, src.rotation) : src.position;
            var q = maintainRotationOffset ? src.rotation * off.Rotation : src.rotation;
            var qv = new Vector4(q.X, q.Y, q.Z, q.W);
            reference ??= qv;
            if (Vector4.Dot(qv, reference.Value) < 0f)
            {
                qv = -qv;
            }

            position += p * w;
            rotation += qv * w;
            total += w;
        }

        if (total <= 1e-6f)
        {
            return;
        }

        position /= total;
        var r = Vector4.Normalize(rotation);
        var blendedRotation = new Quaternion(r.X, r.Y, r.Z, r.W);

        var p2 = Vector3.Lerp(current, position, effectiveWeight);
        var finalPosition = new Vector3(
            constrainedPositionXAxis ? p2.X : current.X,
            constrainedPositionYAxis ? p2.Y : current.Y,
            constrainedPositionZAxis ? p2.Z : current.Z);
        var finalRotation = Quaternion.Slerp(currentRotation, blendedRotation, effectiveWeight);
        if (!(constrainedRotationXAxis && constrainedRotationYAxis && constrainedRotationZAxis))
        {
            var a = MathUtil.ToEuler(currentRotation);
            var b = MathUtil.ToEuler(finalRotation);
            finalRotation = MathUtil.FromEuler(
                constrainedRotationXAxis ? b.X : a.X,
                constrainedRotationYAxis ? b.Y : a.Y,
                constrainedRotationZAxis ? b.Z : a.Z);
        }

        obj.SetPositionAndRotation(finalPosition, finalRotation);
    }
}
