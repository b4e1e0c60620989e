/*
 * Runs one component search during Awake and hands the result to the subclass. The subclass
 * supplies the type through GetRelatedType and receives the match, or null, through
 * SetRelatedComponent. Both are called from Awake, so they must not depend on work done in Start.
 * A subclass that overrides Awake has to call the base version, or no search takes place.
 */
using PoseParty.Engine;

namespace Core.Extras;

public enum GetFromRelativesType
{
    /// <summary>
    /// Zero is also the field's default, so a getter that is left unset searches its own object.
    /// </summary>
    GetFromSelf = 0,
    GetFromParent = 1,
    GetFromChildren = 2,
    None = 3,
}

/// <summary>Finds, at creation, a component of the type its subclass names on itself, its parents or its children.</summary>
public abstract class QX_Extras_ComponentGetterFromRelatives : Behaviour
{
    public GetFromRelativesType getFromRelativesType;

    protected override void Awake()
    {
        // With None neither abstract method is called, so the subclass does not even receive a
        // null.
        if (getFromRelativesType != GetFromRelativesType.None)
        {
            RouteRelatives();
        }
    }

    public abstract Type GetRelatedType();

    public abstract void SetRelatedComponent(Component? component);

    private void RouteRelatives()
    {
        var type = GetRelatedType();
        Component? found = null;
        switch (getFromRelativesType)
        {
            case GetFromRelativesType.GetFromChildren:
                found = FindInChildren(transform, type);
                break;
            case GetFromRelativesType.GetFromParent:
                // Starts above this object, so its own components do not count; the nearest
                // matching ancestor wins.
                for (var t = transform.parent; t is not null && found is null; t = t.parent)
                {
                    found = t.sceneObject.GetComponent(type);
                }

                break;
            case GetFromRelativesType.GetFromSelf:
                found = sceneObject.GetComponent(type);
                break;
        }

        SetRelatedComponent(found);
    }

    /// <summary>
    /// Checks the root itself first, then goes depth first: for A with children B and C, where B
    /// holds D, the order is A, B, D, C. Active state is not checked.
    /// </summary>
    private static Component? FindInChildren(Transform root, Type type)
    {
        var own = root.sceneObject.GetComponent(type);
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < root.childCount; i++)
        {
            var found = FindInChildren(root.GetChild(i), type);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
