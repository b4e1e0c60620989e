using Core.Extras.Debug;
using PoseParty.Engine;

namespace Core.Editing;

/// <summary>A wire sphere gizmo at the object's position, for marking places while developing.</summary>
public class QX_Development_CustomGizmo : Behaviour
{
    public bool hide;

    public bool onlyOnSelected;

    public float radius = 1f;

    public Color color = new(0f, 0f, 0f, 1f);

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (!hide && !onlyOnSelected)
        {
            DrawGizmos(gizmos);
        }
    }

    /// <summary>Gizmos for the selected object (the window has no selection; tools call this).</summary>
    public void OnDrawGizmosSelected(IGizmos gizmos)
    {
        if (!hide)
        {
            DrawGizmos(gizmos);
        }
    }

    private void DrawGizmos(IGizmos gizmos)
    {
        if (DevelopmentMode.IsRelease)
        {
            return;
        }

        var previous = gizmos.color;
        gizmos.color = color;
        gizmos.DrawWireSphere(transform.position, radius);
        gizmos.color = previous;
    }
}
