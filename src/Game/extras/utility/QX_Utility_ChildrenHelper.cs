using PoseParty.Engine;

namespace Core;

/// <summary>Finds tagged children of a scene object.</summary>
public static class QX_Utility_ChildrenHelper
{
    /// <summary>
    /// Tagged descendants in depth-first pre-order. Below the first level inactive objects are tested
    /// for the tag but never searched further.
    /// </summary>
    public static List<Transform> GetChildrenWithTag(Component parent, string tag, bool includeInactive)
    {
        var result = new List<Transform>();
        if (includeInactive || parent.sceneObject.activeInHierarchy)
        {
            Collect(parent.transform, tag, result);
        }

        return result;
    }

    /// <summary>The first direct child with the tag, in sibling order, or null.</summary>
    public static Transform? GetChildWithTag(Component parent, string tag, bool includeInactive)
    {
        if (!includeInactive && !parent.sceneObject.activeInHierarchy)
        {
            return null;
        }

        var root = parent.transform;
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.CompareTag(tag))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Appends every element of added to main, in order, and returns main.</summary>
    public static List<T> Sum<T>(List<T> main, List<T> added)
    {
        main.AddRange(added);
        return main;
    }

    private static void Collect(Transform root, string tag, List<Transform> result)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.CompareTag(tag))
            {
                result.Add(child);
            }

            if (child.sceneObject.activeInHierarchy)
            {
                Collect(child, tag, result);
            }
        }
    }
}
