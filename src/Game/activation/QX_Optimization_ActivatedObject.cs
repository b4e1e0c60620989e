using Core;
using PoseParty.Engine;

namespace Core.Optimization;

/// <summary>
/// An object switched on and off by its distance to a target. The checks run on a separate activator object,
/// so they go on while this one is inactive.
/// </summary>
public abstract class QX_Optimization_ActivatedObject : Behaviour, QX_EventSystem_IEventSubscriber
{
    private const float ActivatorStartDelay = 1f;

    public bool disable = true;
    public float distanceToActivate = 5f;
    public Transform? targetObject;
    public float checkInterval = 1f;
    public bool showGizmo;
    public bool IsActive = true;
    public bool deactivatePermanent;

    protected QX_Optimization_ObjectActivator? _objectActivator;

    // The handlers as made at subscription, so that unsubscribing allocates no new delegates.
    private QX_Optimization_ObjectActivator.ActivationEvent? _onActivate;
    private QX_Optimization_ObjectActivator.ActivationEvent? _onDeactivate;
    private QX_Optimization_ObjectActivator.ActivationEvent? _onDeactivatePermanent;

    /// <summary>The activator created at start, or null.</summary>
    public QX_Optimization_ObjectActivator? ObjectActivator => _objectActivator;

    public virtual void SubscribeEvents()
    {
        if (!_objectActivator.Exists())
        {
            return;
        }

        _onActivate ??= OnActivate;
        _onDeactivate ??= OnDeactivate;
        _onDeactivatePermanent ??= OnDeactivatePermanent;
        _objectActivator.Activate += _onActivate;
        _objectActivator.Deactivate += _onDeactivate;
        _objectActivator.DeactivatePermanent += _onDeactivatePermanent;
    }

    public virtual void UnsubscribeEvents()
    {
        if (!_objectActivator.Exists())
        {
            return;
        }

        _objectActivator.Activate -= _onActivate;
        _objectActivator.Deactivate -= _onDeactivate;
        _objectActivator.DeactivatePermanent -= _onDeactivatePermanent;
    }

    protected override void Start()
    {
        if (!disable)
        {
            return;
        }

        var node = new SceneObject(sceneObject.name + "_ObjectActivator");
        if (sceneObject.scene is { } scene)
        {
            // With the watched object's scene, so the activator goes when the level does.
            Scenes.MoveToScene(node, scene);
        }

        _objectActivator = AddObjectActivatorComponent(node);
        var activator = _objectActivator;
        QX_Utility_FunctionDelayUtility.CallDelayed(
            () =>
            {
                // The level may have gone meanwhile.
                if (activator.Exists())
                {
                    activator.StartActivate(this);
                }
            },
            ActivatorStartDelay);
        SubscribeEvents();
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    protected virtual QX_Optimization_ObjectActivator AddObjectActivatorComponent(SceneObject activatorNode) =>
        deactivatePermanent
            ? activatorNode.AddComponent<QX_Optimization_ObjectActivatorDestroyIfBehind>()
            : activatorNode.AddComponent<QX_Optimization_ObjectActivator>();

    public abstract void OnActivate();

    public abstract void OnDeactivate();

    public virtual void OnDeactivatePermanent()
    {
    }

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (showGizmo)
        {
            gizmos.DrawWireSphere(transform.position, distanceToActivate);
        }
    }
}

/// <summary>Switches its own scene object on and off, and destroys it for good when told to.</summary>
public class QX_Optimization_ActivatedObjectUsingNode : QX_Optimization_ActivatedObject
{
    public override void OnActivate() => sceneObject.SetActive(true);

    public override void OnDeactivate() => sceneObject.SetActive(false);

    public override void OnDeactivatePermanent() => Destroy(sceneObject);
}
