using PoseParty.Engine;

namespace Core.Extras;

/// <summary>Names the point that stands for its object; its own transform when none is set.</summary>
public class QX_Extras_CenterTransform : Behaviour
{
    public Transform? center;

    public Transform Center => center ?? transform;
}
