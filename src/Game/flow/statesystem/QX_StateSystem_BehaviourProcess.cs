/*
 * Gives two base classes for states driven by a behaviour processor, which hands itself over
 * through SetProcessor before any other hook. The first keeps the processor as it is; the second
 * needs a state manager and offers ChangeBehaviour to switch states through it. Signal hooks are
 * empty by default, while the init, enter and exit hooks must be written.
 */
using PoseParty.Engine;

namespace Core.StateSystem;

/// <summary>A state component of a behaviour processor.</summary>
public abstract class QX_StateSystem_BehaviourProcess : Behaviour, QX_StateSystem_IBehaviourProcess
{
    public QX_StateSystem_BehaviourProcessor? BehaviourProcessor { get; private set; }

    public virtual void SetProcessor(QX_StateSystem_BehaviourProcessor behaviourProcessor) => BehaviourProcessor = behaviourProcessor;

    public abstract void InitState();

    public abstract void OnEnter();

    public abstract void OnExit();

    public virtual void ConnectSignals()
    {
    }

    public virtual void DisconnectSignals()
    {
    }

    /// <summary>
    /// Overrides should call the base, or signals stay connected when the object is destroyed
    /// without the processor leaving the state.
    /// </summary>
    protected override void OnDestroy() => DisconnectSignals();
}

/// <summary>A state of a state manager.</summary>
public abstract class QX_StateSystem_State : Behaviour, QX_StateSystem_IBehaviourProcess
{
    public QX_StateSystem_StateManager? StateManager { get; private set; }

    /// <summary>
    /// The cast throws InvalidCastException under a processor that isn't a state manager.
    /// </summary>
    public virtual void SetProcessor(QX_StateSystem_BehaviourProcessor behaviourProcessor) =>
        StateManager = (QX_StateSystem_StateManager)behaviourProcessor;

    public abstract void InitState();

    public abstract void OnEnter();

    public abstract void OnExit();

    public virtual void ConnectSignals()
    {
    }

    public virtual void DisconnectSignals()
    {
    }

    protected void ChangeBehaviour<T>() where T : Component, QX_StateSystem_IBehaviourProcess, new() => ChangeBehaviour(typeof(T));

    protected void ChangeBehaviour(Type type) =>
        (StateManager ?? throw new InvalidOperationException("The state has no state manager.")).SetBehaviour(type);
}
