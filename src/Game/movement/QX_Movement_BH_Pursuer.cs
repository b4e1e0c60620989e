/*
 * Moves an object after a target once per physics step. FixedUpdate measures the distance, then
 * either zeroes the velocity or works out facing, rotation and smoothed movement, in that order,
 * and HandleMovement applies the result last. The steps pass their results through the protected
 * fields, so an override has to keep those up to date. The base class writes TargetPosition to the
 * transform; the physics subclass sends CurrentVelocity to a body instead.
 */
using System.Numerics;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>
/// Follows a target on the ground plane, turning towards it, with a speed limit, a stop distance and a leash
/// that pulls the target back when it runs too far ahead. Works in the physics step.
/// </summary>
public class QX_Movement_BH_Pursuer : Behaviour
{
    public Transform? target;
    public float stopDistance = 0.1f;
    public float stopLookingDistance = 0.1f;
    /// <summary>
    /// Counted in physics steps, not seconds: it is multiplied by the step length, so 10 with a
    /// step of 0.02 s smooths over 0.2 s.
    /// </summary>
    public float smoothTime;
    public float rotationLerpSpeed = 10f;
    public float maxVelocityMagnitude = 3f;
    public float maxDistanceToTarget = 30f;
    public float projectionRotationAngle;

    protected Vector3 CurrentVelocity;
    protected Vector3 TargetPosition;
    protected Quaternion LookRotation;
    protected Vector3 LookDirection;

    public float DistanceToTarget { get; private set; }

    /// <summary>The smoothing velocity of the last step.</summary>
    public Vector3 Velocity => CurrentVelocity;

    /// <summary>
    /// Until a first pursuit step has run, HandleMovement writes this position, which keeps the
    /// object where it began.
    /// </summary>
    protected override void Awake() => TargetPosition = transform.position;

    /// <summary>
    /// Brings the target to this object's height, so the pursuit starts level. The target must be
    /// assigned by now.
    /// </summary>
    protected override void Start()
    {
        var t = target!;
        var p = t.position;
        t.position = new Vector3(p.X, transform.position.Y, p.Z);
    }

    protected override void FixedUpdate()
    {
        if (!target.Exists())
        {
            return;
        }

        DistanceToTarget = Vector3.Distance(target.position, transform.position);
        if (DistanceToTarget < stopDistance)
        {
            // TargetPosition keeps its last value, so HandleMovement holds the object there, and
            // the next pursuit starts from rest.
            CurrentVelocity = Vector3.Zero;
        }
        else
        {
            CalculateLookRotation();
            HandleRotation();
            CalculateCurrentVelocityAndTargetPos();
        }

        HandleMovement();
    }

    protected virtual void CalculateLookRotation()
    {
        if (DistanceToTarget < stopLookingDistance)
        {
            // LookDirection and LookRotation stay as they were, so HandleRotation goes on turning
            // towards the last direction.
            return;
        }

        var own = transform.position;
        var goal = target!.position;
        LookDirection = new Vector3(goal.X - own.X, 0f, goal.Z - own.Z);
        // A target straight above or below gives no flat direction to look along, so the previous
        // rotation is kept.
        if (LookDirection.LengthSquared() > 1e-12f)
        {
            LookRotation = MathUtil.LookRotation(LookDirection, Vector3.UnitY);
        }
    }

    protected virtual void HandleRotation()
    {
        if (LookDirection.LengthSquared() <= 1e-12f)
        {
            return;
        }

        var angle = MathUtil.Angle(transform.forward, LookDirection);
        // Angles above the threshold snap to LookRotation; the others ease. A step of 0.02 s at
        // speed 10 covers 0.2 of the remaining turn.
        transform.rotation = angle > projectionRotationAngle
            ? LookRotation
            : Quaternion.Slerp(transform.rotation, LookRotation, Mathf.Clamp01(Time.fixedDeltaTime * rotationLerpSpeed));
    }

    protected virtual void CalculateCurrentVelocityAndTargetPos()
    {
        var dt = Time.fixedDeltaTime;
        TargetPosition = MathUtil.SmoothDamp(transform.position, target!.position, ref CurrentVelocity, dt * smoothTime,
            float.PositiveInfinity, dt);
        // Comes after the position is computed, so it limits the velocity carried into the next
        // step and the one the physics subclass hands to its body.
        CurrentVelocity = MathUtil.ClampMagnitude(CurrentVelocity, maxVelocityMagnitude);
        if (DistanceToTarget > maxDistanceToTarget)
        {
            ClampTargetPosition();
        }
    }

    protected virtual void HandleMovement() => transform.position = TargetPosition;

    // The leash: the target is put back on the line, maxDistanceToTarget away.
    private void ClampTargetPosition()
    {
        // Moves the target's own transform, not TargetPosition: with a limit of 30, a target 40
        // away is set down 30 away in the same direction.
        var own = transform.position;
        var direction = Vector3.Normalize(target!.position - own);
        target.position = own + (direction * maxDistanceToTarget);
    }
}

/// <summary>The pursuer driving a physics body's flat velocity instead of its position.</summary>
public class QX_Movement_BH_PursuerWithPhysics : QX_Movement_BH_Pursuer
{
    protected Rigidbody? _rigidbody;

    protected override void Start()
    {
        base.Start();
        _rigidbody = GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"The physics pursuer on '{name}' needs a Rigidbody on its object.");
    }

    protected override void HandleMovement()
    {
        // Clearing the field too keeps vertical speed out of the next smoothing step.
        CurrentVelocity.Y = 0f;
        _rigidbody!.velocity = new Vector3(CurrentVelocity.X, 0f, CurrentVelocity.Z);
    }
}
