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
    private Action? _switchOn;

    protected override void OnEnable()
    {
        // Made once, so switching the enabler on and off allocates nothing.
        _switchOn ??= SwitchOn;
        // Not cancelled by a disable: the object still comes on when the delay ends.
        QX_Utility_FunctionDelayUtility.CallDelayed(_switchOn, delay);
    }

    protected override void OnDisable()
    {
        if (delayedObject.Exists())
        {
            delayedObject.SetActive(false);
        }
    }

    private void SwitchOn()
    {
        if (delayedObject.Exists())
        {
            delayedObject.SetActive(true);
        }
    }
}
