namespace Core.StateSystem;

/// <summary>A state of a behaviour processor; hooks run in the order SetProcessor, InitState, OnEnter, ConnectSignals, then OnExit, DisconnectSignals.</summary>
public interface QX_StateSystem_IBehaviourProcess
{
    void InitState();

    void OnEnter();

    void OnExit();

    void ConnectSignals();

    void DisconnectSignals();

    void SetProcessor(QX_StateSystem_BehaviourProcessor behaviourProcessor);
}
