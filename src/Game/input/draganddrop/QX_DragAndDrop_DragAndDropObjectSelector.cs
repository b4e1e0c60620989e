using System.Numerics;
using Core;
using PoseParty.Engine;
using Stylora.NearestObjectSelectorWhenTapped;

namespace BaseProject.CoreExtras.DragAndDropMechanic;

/// <summary>
/// Picks the first listed object within a few degrees of a tap, as seen from the camera, and drops it on release:
/// onto the target when it lies within a few degrees of it, otherwise where the drag left it.
/// </summary>
public class QX_DragAndDrop_DragAndDropObjectSelector : QX_Input_InputHandler
{
    public List<QX_DragAndDrop_DragAndDropObject> objectsToSelect = [];
    public float maxAngleToSelect = 3f;
    public float maxAngleToDrop = 3f;
    public Transform? target;
    public bool animateDrop;
    public float dropAnimationDuration = 0.5f;
    public QX_DragAndDrop_DragAndDropObject? SelectedObject;

    protected override void ConnectInputs()
    {
        // The notifications come from the input manager, which is made on first use.
        _ = InputManager;
        base.ConnectInputs();
    }

    protected override void OnTap()
    {
        var tapped = GetTappedObject();
        if (tapped is null)
        {
            return;
        }

        SelectedObject = tapped;
        tapped.Select();
        OnObjectSelected();
    }

    protected override void OnTapUp()
    {
        if (!SelectedObject.Exists())
        {
            SelectedObject = null;
            return;
        }

        SelectedObject.Deselect();
        if (target is not null && IsDroppedToTarget())
        {
            OnDroppedTarget();
        }
        else
        {
            OnDroppedWrongArea();
        }

        SelectedObject = null;
    }

    protected virtual void OnObjectSelected()
    {
    }

    protected virtual void OnDroppedTarget()
    {
        var dropped = SelectedObject!;
        if (!animateDrop || target is null)
        {
            OnDropEnded(dropped);
            return;
        }

        // Game time: a paused game holds the glide where it is.
        Tweens.Move(dropped.transform, target.position, dropAnimationDuration).SetUpdate(false)
            .OnComplete(() => OnDropEnded(dropped));
    }

    protected virtual void OnDroppedWrongArea()
    {
    }

    protected virtual void OnDropEnded(QX_DragAndDrop_DragAndDropObject dragAndDropObject)
    {
        objectsToSelect.Remove(dragAndDropObject);
        if (dragAndDropObject.Exists())
        {
            Destroy(dragAndDropObject.sceneObject);
        }
    }

    /// <summary>The first listed object whose centre is strictly within the select angle of the tap ray.</summary>
    public QX_DragAndDrop_DragAndDropObject? GetTappedObject()
    {
        for (var i = 0; i < objectsToSelect.Count; i++)
        {
            var candidate = objectsToSelect[i];
            if (candidate.Exists() && GetAngleBetweenTapAndPoint(candidate.Center.position) < maxAngleToSelect)
            {
                return candidate;
            }
        }

        return null;
    }

    public float GetAngleBetweenTapAndPoint(Vector3 point)
    {
        var ray = InputManager.GetTouchRay();
        return MathUtil.Angle(ray.direction, point - CameraPosition());
    }

    /// <summary>The selected object's own position strictly within the drop angle of the target, from the camera.</summary>
    public bool IsDroppedToTarget()
    {
        if (target is null || !SelectedObject.Exists())
        {
            return false;
        }

        var eye = CameraPosition();
        return MathUtil.Angle(target.position - eye, SelectedObject.transform.position - eye) < maxAngleToDrop;
    }

    private Vector3 CameraPosition()
    {
        var cam = InputManager.MainCam ?? throw new InvalidOperationException("Drag and drop needs a main camera.");
        return cam.transform.position;
    }
}
