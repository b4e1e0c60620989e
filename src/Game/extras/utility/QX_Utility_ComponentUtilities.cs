using PoseParty.Engine;

namespace BaseProject.Core.Utility;

/// <summary>Tag tests against several tags.</summary>
public static class QX_Utility_ComponentUtilities
{
    /// <summary>True when the component's tag equals any of the tags.</summary>
    public static bool CompareTags(Component component, IEnumerable<string> tags)
    {
        foreach (var tag in tags)
        {
            if (component.CompareTag(tag))
            {
                return true;
            }
        }

        return false;
    }
}
