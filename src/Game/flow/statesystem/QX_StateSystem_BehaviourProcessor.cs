using PoseParty.Engine;

namespace Core.StateSystem;

/// <summary>Holds one current behaviour; each behaviour lives on a fresh child object, so its fields start clean on every entry.</summary>
public class QX_StateSystem_BehaviourProcessor : Behaviour
{
    public QX_StateSystem_IBehaviourProcess? CurrentBehaviour { get; private set; }

    public void SetBehaviour<T>() where T : Component, QX_StateSystem_IBehaviourProcess, new() => SetBehaviour(typeof(T));

    /// <summary>Leaves the current behaviour, then creates and enters one of the given class.</summary>
    public void SetBehaviour(Type type)
    {
        DestroyCurrentBehaviourIfExists();
        CreateBehaviour(type);
    }

    /// <summary>Creates and enters a behaviour without leaving the current one.</summary>
    protected void CreateBehaviour(Type type)
    {
        var child = new SceneObject(type.Name, transform);
        child.transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Component component;
        try
        {
            component = child.AddComponent(type);
        }
        catch (Exception e)
        {
            CurrentBehaviour = null;
            throw new InvalidOperationException($"'{type.FullName}' could not be added as a behaviour of '{name}'.", e);
        }

        var behaviour = (QX_StateSystem_IBehaviourProcess)component;
        CurrentBehaviour = behaviour;
        behaviour.SetProcessor(this);
        behaviour.InitState();
        behaviour.OnEnter();
        behaviour.ConnectSignals();
    }

    private void DestroyCurrentBehaviourIfExists()
    {
        var current = CurrentBehaviour;
        if (current is null)
        {
            return;
        }

        current.OnExit();
        current.DisconnectSignals();
        Destroy(((Component)current).sceneObject);
    }

    protected override void OnDestroy()
    {
        // The current behaviour's object is a child and goes with this one; its exit hooks run here once.
        DestroyCurrentBehaviourIfExists();
    }
}

/// <summary>A processor that enters its start state when first enabled.</summary>
public abstract class QX_StateSystem_StateManager : QX_StateSystem_BehaviourProcessor
{
    protected abstract Type GetStartState();

    protected override void Start() => CreateBehaviour(GetStartState());

    protected void ChangeState<T>() where T : Component, QX_StateSystem_IBehaviourProcess, new() => SetBehaviour<T>();
}
