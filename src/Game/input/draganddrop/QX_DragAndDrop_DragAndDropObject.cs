using Core.Extras;
using Core.Extras.MoverInCameraDirection;

namespace Stylora.NearestObjectSelectorWhenTapped;

/// <summary>An object that can be picked and carried; its camera-plane mover runs only while it is selected.</summary>
public class QX_DragAndDrop_DragAndDropObject : QX_Extras_CenterTransform
{
    protected QX_Movement_BH_MoverInCameraDirectionWithInput? _mover;

    public virtual void Select()
    {
        if (_mover is not null)
        {
            _mover.enabled = true;
        }
    }

    public virtual void Deselect()
    {
        if (_mover is not null)
        {
            _mover.enabled = false;
        }
    }

    protected override void Awake()
    {
        _mover = GetComponent<QX_Movement_BH_MoverInCameraDirectionWithInput>();
        if (_mover is not null)
        {
            _mover.enabled = false;
        }
    }
}
