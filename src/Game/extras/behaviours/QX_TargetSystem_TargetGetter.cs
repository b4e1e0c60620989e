using PoseParty.Engine;

namespace Core.Extras;

/// <summary>Gives a target component, or null when nothing matches.</summary>
public abstract class QX_TargetSystem_TargetGetter : Behaviour
{
    public abstract T? GetTarget<T>() where T : Component;
}

/// <summary>The first active object with the tag.</summary>
public class QX_TargetSystem_TargetGetterByTag : QX_TargetSystem_TargetGetter
{
    public string targetTag = string.Empty;

    public override T? GetTarget<T>() where T : class
    {
        var obj = SceneObject.FindWithTag(targetTag);
        return obj?.GetComponent<T>();
    }
}

/// <summary>The first tagged descendant of a parent.</summary>
public class QX_TargetSystem_TargetGetterTagWithChildren : QX_TargetSystem_TargetGetter
{
    public string targetTag = string.Empty;
    public Transform? parent;

    public override T? GetTarget<T>() where T : class
    {
        if (parent is null)
        {
            return null;
        }

        var found = QX_Utility_ChildrenHelper.GetChildrenWithTag(parent, targetTag, false);
        return found.Count == 0 ? null : found[0].GetComponent<T>();
    }
}
