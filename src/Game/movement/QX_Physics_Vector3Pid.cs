using System.Numerics;
using PoseParty.Engine;

namespace Core.Extras.Physics;

/// <summary>A three-axis proportional-integral-derivative controller.</summary>
public class QX_Physics_Vector3Pid
{
    public float pFactor;
    public float iFactor;
    public float dFactor;
    private Vector3 integral;
    private Vector3 lastError;

    public QX_Physics_Vector3Pid(float pFactor, float iFactor, float dFactor)
    {
        this.pFactor = pFactor;
        this.iFactor = iFactor;
        this.dFactor = dFactor;
    }

    /// <summary>The correction for this error; timeFrame must be positive.</summary>
    public Vector3 Update(Vector3 currentError, float timeFrame)
    {
        if (!(timeFrame > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(timeFrame), timeFrame, "The PID's time frame must be positive.");
        }

        integral += currentError * timeFrame;
        var derivative = (currentError - lastError) / timeFrame;
        lastError = currentError;
        return (integral * iFactor) + (currentError * pFactor) + (derivative * dFactor);
    }
}

/// <summary>A component that finds the physics body among its relatives.</summary>
public abstract class QX_Physics_RigidBodyBase : QX_Extras_ComponentGetterFromRelatives
{
    public Rigidbody? rigidbody;

    public override Type GetRelatedType() => typeof(Rigidbody);

    public override void SetRelatedComponent(Component? component) => rigidbody = (Rigidbody?)component;
}

/// <summary>Adds a constant acceleration to its body every physics step.</summary>
public class QX_Physics_AdditionalVelocityApplier : QX_Physics_RigidBodyBase
{
    public Vector3 additionalVelocity;

    protected override void FixedUpdate() => rigidbody?.AddForce(additionalVelocity, ForceMode.Acceleration);
}
