using Core.StateSystem;

namespace Stylora.GameProcessManagement;

/// <summary>The level's game flow: start state until the first tap, then playing until the level's scenes go.</summary>
public sealed class GameStateManager : QX_StateSystem_BehaviourProcessor
{
    /// <summary>The manager that started last.</summary>
    public static GameStateManager? Instance { get; private set; }

    protected override void Start()
    {
        Instance = this;
        SetBehaviour<Game.GameStateManagement.GameStates.GameStartState>();
    }
}

/// <summary>Base of the game flow states.</summary>
public abstract class GameState : QX_StateSystem_BehaviourProcess
{
}
