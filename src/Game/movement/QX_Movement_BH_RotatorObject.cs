/*
 * Turns an object a little each frame while stop is false, with rotateType choosing the axis space
 * or an orbit around a pivot.
 */
using System.Numerics;
using PoseParty.Engine;

namespace Core.Extras.Rotator;

public enum RotateType
{
    Local = 0,
    World = 1,
    RotateAround = 2,
}

/// <summary>Spins its object at a constant rate: about its own axis, a world axis, or around a centre.</summary>
public class QX_Movement_BH_RotatorObject : Behaviour
{
    public float speed = 5f;
    public Vector3 axis = Vector3.UnitY;
    public bool stop;
    public RotateType rotateType;
    public Transform? center;

    protected override void Update()
    {
        if (stop)
        {
            return;
        }

        // Scaled by frame time so the rate does not depend on frame rate: speed 5 over 0.02 s
        // gives 0.1.
        var angle = speed * Time.deltaTime;
        switch (rotateType)
        {
            case RotateType.Local:
                transform.Rotate(axis, angle, Space.Self);
                break;
            case RotateType.World:
                transform.Rotate(axis, angle, Space.World);
                break;
            // Takes RotateAround and any undefined value. Without a centre the pivot is the
            // object's own position, so it spins in place.
            default:
                var pivot = center.Exists() ? center.position : transform.position;
                transform.RotateAround(pivot, axis, angle);
                break;
        }
    }
}
