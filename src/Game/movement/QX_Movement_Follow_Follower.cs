using System.Numerics;
using Core.Utility;
using PoseParty.Engine;

namespace Core.Extras;

public enum RotationType
{
    Mimic = 0,
    LookAt = 1,
    Dont = 2,
}

/// <summary>
/// Keeps its object at the offset it had from the target when the target was assigned, through a smoothing,
/// copying the target's rotation, facing it, or keeping its own.
/// </summary>
public abstract class QX_Movement_Follow_FollowerBase : Behaviour
{
    public QX_SpeedCalculatorVector3 speedCalculator = new();
    public bool rotateDirectly = true;
    public RotationType rotationType = RotationType.Mimic;
    public float rotationSpeed = 5f;

    protected Transform? _target;
    protected Vector3 _targetPos;
    protected Quaternion _targetRot;
    protected Vector3 _offset;

    /// <summary>Assigning takes the offset between the target and this object at that moment.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value is not null)
            {
                _offset = value.position - transform.position;
                // The smoothing starts where the target is, not at the origin.
                speedCalculator.CurrentValue = value.position;
                speedCalculator.targetValue = value.position;
            }
        }
    }

    /// <summary>Target position minus own position at the last assignment.</summary>
    public Vector3 Offset => _offset;

    protected override void LateUpdate()
    {
        if (!_target.Exists())
        {
            return;
        }

        var dt = Time.fixedDeltaTime;
        speedCalculator.Update();
        speedCalculator.targetValue = _target.position;
        _targetPos = speedCalculator.CurrentValue;

        if (rotationType == RotationType.Dont)
        {
            // No wanted rotation: the follower keeps its own.
            transform.position = _targetPos - _offset;
            return;
        }

        var wanted = rotationType == RotationType.LookAt
            ? LookAtTarget()
            : _target.rotation;
        _targetRot = rotateDirectly ? wanted : Quaternion.Slerp(transform.rotation, wanted, Mathf.Clamp01(dt * rotationSpeed));
        transform.SetPositionAndRotation(_targetPos - _offset, _targetRot);
    }

    private Quaternion LookAtTarget()
    {
        var direction = QX_Utility_PositionHelper.GetDirection(transform, _target!.position);
        return direction == Vector3.Zero ? transform.rotation : MathUtil.LookRotation(direction, Vector3.UnitY);
    }
}

/// <summary>A follower whose target is set in the scene.</summary>
public class QX_Movement_Follow_Follower : QX_Movement_Follow_FollowerBase
{
    public Transform? target;

    protected override void Start() => Target = target;
}

/// <summary>A follower that asks a target getter, and asks again whenever its target is gone.</summary>
public class QX_Movement_Follow_FollowerWithTarget : QX_Movement_Follow_FollowerBase
{
    public QX_TargetSystem_TargetGetter? targetGetter;

    protected override void Awake() => Target = targetGetter?.GetTarget<Transform>();

    protected override void Update()
    {
        if (!Target.Exists() && targetGetter is not null)
        {
            Target = targetGetter.GetTarget<Transform>();
        }
    }
}
