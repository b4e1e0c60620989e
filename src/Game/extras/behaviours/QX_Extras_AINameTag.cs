using System.Numerics;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>A label kept at a fixed offset from a target, turned to face the camera.</summary>
public class QX_Extras_AINameTag : Behaviour
{
    public Transform? offsetTarget;
    public Camera? camera;
    private Vector3 _offset;

    protected override void Start()
    {
        if (offsetTarget is not null)
        {
            _offset = offsetTarget.position - transform.position;
        }
    }

    protected override void Update()
    {
        if (!offsetTarget.Exists())
        {
            return;
        }

        transform.position = offsetTarget.position - _offset;
        if (!camera.Exists())
        {
            camera = Camera.main;
        }

        if (camera is not null)
        {
            var look = camera.transform.position - transform.position;
            if (look.LengthSquared() > 1e-10f)
            {
                transform.rotation = MathUtil.LookRotation(look, Vector3.UnitY);
            }
        }
    }
}

/// <summary>Draws its range around its centre in the editor's gizmos; nothing in the running game.</summary>
public class QX_Extras_RangeBehaviour : QX_Extras_CenterTransform
{
    public bool showRange;
    public Color color = Color.white;
    public float range = 1f;

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (showRange)
        {
            gizmos.color = color;
            gizmos.DrawWireSphere(Center.position, range);
        }
    }
}
