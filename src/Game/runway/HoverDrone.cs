using System.Numerics;
using Core.Extras;
using Core.Extras.Physics;
using PoseParty.Engine;

namespace PoseParty.Game.Runway;

/// <summary>A camera drone that holds a point above its target with a PID on its body's force, against gravity.</summary>
public sealed class HoverDrone : QX_Physics_RigidBodyBase
{
    public QX_TargetSystem_TargetGetter? targetGetter;
    public Vector3 hoverOffset = new(0f, 1.2f, 0.8f);
    public float pFactor = 6f;
    public float iFactor = 0.5f;
    public float dFactor = 3f;
    private QX_Physics_Vector3Pid? _pid;
    private Transform? _target;

    protected override void Start() => _pid = new QX_Physics_Vector3Pid(pFactor, iFactor, dFactor);

    protected override void FixedUpdate()
    {
        if (rigidbody is null || _pid is null)
        {
            return;
        }

        if (!_target.Exists())
        {
            _target = targetGetter?.GetTarget<Transform>();
            if (_target is null)
            {
                return;
            }
        }

        var error = _target.position + hoverOffset - transform.position;
        var correction = _pid.Update(error, Time.fixedDeltaTime);
        // The PID steers; gravity is cancelled so its integral need not hold the weight.
        rigidbody.AddForce(correction - (rigidbody.useGravity ? Physics.gravity : Vector3.Zero), ForceMode.Acceleration);
    }
}
