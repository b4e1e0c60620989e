using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Brings the tip of a root-mid-tip chain to a target, bending toward a hint. The effective weight moves the
/// goal from the animated tip to the target, so at weight w a reachable tip lands at that fraction of the way.
/// </summary>
public sealed class TwoBoneIKConstraint : RigConstraint
{
    /// <summary>The first bone of the chain (upper arm or thigh).</summary>
    public Transform? root;
    /// <summary>The middle bone (forearm or shin).</summary>
    public Transform? mid;
    /// <summary>The end bone (hand or foot).</summary>
    public Transform? tip;
    /// <summary>Where the tip should reach.</summary>
    public Transform? target;
    /// <summary>Where the middle joint bends towards; null bends in the current plane.</summary>
    public Transform? hint;
    /// <summary>How much the tip goes to the target's position (0 to 1).</summary>
    public float targetPositionWeight = 1f;
    /// <summary>How much the tip takes the target's rotation (0 to 1).</summary>
    public float targetRotationWeight = 1f;
    /// <summary>How much the hint bends the chain (0 to 1).</summary>
    public float hintWeight = 1f;

    /// <summary>Keeps the tip's offset from the target as it was at the first solve.</summary>
    public bool maintainTargetPositionOffset;

    /// <summary>True to keep the tip's starting rotation offset from the target.</summary>
    public bool maintainTargetRotationOffset;

    private readonly OffsetState _offset = new();

    private sealed class OffsetState
    {
        public bool Captured;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
    }

    internal override bool IsValid => root.Exists() && mid.Exists() && tip.Exists() && target.Exists();

    internal override void Prepare(PoseGuard guard)
    {
        Guard(guard, root!);
        Guard(guard, mid!);
        Guard(guard, tip!);
    }

    internal override void MarkWritten(PoseGuard guard)
    {
        guard.Written(root!);
        guard.Written(mid!);
        guard.Written(tip!);
    }

    internal override void Solve(float effectiveWeight)
    {
        var t = target!;
        var tipT = tip!;
        if (!_offset.Captured)
        {
            _offset.Captured = true;
            _offset.Position = Vector3.Transform(tipT.position - t.position, Quaternion.Inverse(t.rotation));
            _offset.Rotation = Quaternion.Inverse(t.rotation) * tipT.rotation;
        }

        var goal = maintainTargetPositionOffset ? t.position + Vector3.Transform(_offset.Position, t.rotation) : t.position;
        var goalRotation = maintainTargetRotationOffset ? t.rotation * _offset.Rotation : t.rotation;
        var tipRotation = tipT.rotation;
        var pw = effectiveWeight * Mathf.Clamp01(targetPositionWeight);
        if (pw > 0f)
        {
            var hw = hint.Exists() ? effectiveWeight * Mathf.Clamp01(hintWeight) : 0f;
            var goalPosition = Vector3.Lerp(tipT.position, goal, pw);
            TwoBoneIK.Apply(root!, mid!, tipT, goalPosition, hint.Exists() ? hint.position : mid!.position, hw);
        }

        var rw = effectiveWeight * Mathf.Clamp01(targetRotationWeight);
        tipT.rotation = rw > 0f ? Quaternion.Slerp(tipRotation, goalRotation, rw) : tipRotation;
    }
}
