using PoseParty.Engine;

namespace Core.Editing;

/// <summary>Sets the shadow casting of every mesh renderer below (active objects only) whose name contains a text.</summary>
public class QX_Development_ShadowCastingSetter : Behaviour
{
    /// <summary>The name match is case-sensitive ("Shoe" does not match "shoes").</summary>
    public void SetRecieveShadow(string contains, ShadowCastingMode shadowCastingMode)
    {
        ArgumentNullException.ThrowIfNull(contains);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(false))
        {
            if (renderer.sceneObject.name.Contains(contains, StringComparison.Ordinal))
            {
                renderer.shadowCastingMode = shadowCastingMode;
            }
        }
    }
}
