using PoseParty.Engine;

namespace Core.Extras.MoverInCameraDirection;

/// <summary>While a press moves, carries its object in the camera's screen plane by the finger's movement.</summary>
public class QX_Movement_BH_MoverInCameraDirectionWithInput : QX_Input_InputHandler
{
    /// <summary>World units per unit of movement on the input manager's tap plane.</summary>
    public float movementSpeed = 1f;

    protected override void OnTapHold()
    {
        if (!enabled)
        {
            return;
        }

        var manager = InputManager;
        var cam = manager.MainCam;
        if (cam is null)
        {
            return;
        }

        var movement = manager.TouchTouchDeltaMovement;
        var t = cam.transform;
        transform.Translate(((t.up * movement.Y) + (t.right * movement.X)) * movementSpeed, Space.World);
    }
}
