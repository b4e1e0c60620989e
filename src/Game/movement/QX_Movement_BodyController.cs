using System.Numerics;
using PoseParty.Engine;

namespace Core;

/// <summary>Turns its object a share of the way towards a point, a direction or a rotation per call.</summary>
public class QX_Movement_BodyController : Behaviour
{
    public void RotateToGradual(Vector3 targetPosition, float t, Space space) =>
        RotateGradual(targetPosition - transform.position, t, space);

    /// <summary>Turns towards the fixed Euler angles of axis (degrees); the target position does not change the result.</summary>
    public void RotateToGradual(Vector3 targetPosition, float t, Space space, Vector3 axis) =>
        RotateGradual(MathUtil.FromEuler(axis), t, space);

    public void RotateGradual(Vector3 direction, float t, Space space)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        RotateGradual(MathUtil.LookRotation(direction, Vector3.UnitY), t, space);
    }

    public void RotateGradual(Quaternion quaternion, float t, Space space)
    {
        var result = Quaternion.Slerp(transform.localRotation, quaternion, Mathf.Clamp01(t));
        if (space == Space.Self)
        {
            transform.localRotation = result;
        }
        else
        {
            transform.rotation = result;
        }
    }
}
