using PoseParty.Engine;

namespace Stylora.Guides;

/// <summary>A named tutorial aid that level code activates, marks and completes by id.</summary>
public class QX_Guide_Guide : Behaviour
{
    public string id = string.Empty;

    public bool IsID(string otherID) => string.Equals(id, otherID, StringComparison.Ordinal);

    public virtual void Activate()
    {
    }

    public virtual void MakeSuccess()
    {
    }

    public virtual void Complete()
    {
    }

    public virtual void MakeNeutral()
    {
    }
}
