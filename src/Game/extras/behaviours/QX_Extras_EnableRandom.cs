using PoseParty.Engine;

namespace Core.Extras;

/// <summary>At its moment, switches off every node and switches one of them, drawn at random, back on.</summary>
public class QX_Extras_EnableRandom : QX_Execute_TimeBasedExecutor
{
    public List<SceneObject> nodes = [];

    protected override void Execute()
    {
        foreach (var node in nodes)
        {
            node.SetActive(false);
        }

        QX_Utility_CollectionHelper.GetRandomItem(nodes).SetActive(true);
    }
}

/// <summary>Switches another object on a delay after it is enabled, and off at once when it is disabled.</summary>
public class QX_Extras_ObjectEnabler : Behaviour
{
    public SceneObject? delayedObject;
    public float delay;

    protected override void OnEnable()
    {
        var obj = delayedObject;
        if (obj is null)
        {
            return;
        }

        // Not cancelled by a disable: the object still comes on when the delay ends.
        QX_Utility_FunctionDelayUtility.CallDelayed(
            () =>
            {
                if (obj.Exists())
                {
                    obj.SetActive(true);
                }
            },
            delay);
    }

    protected override void OnDisable()
    {
        if (delayedObject.Exists())
        {
            delayedObject.SetActive(false);
        }
    }
}
