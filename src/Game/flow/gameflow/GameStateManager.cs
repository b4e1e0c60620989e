using Core.StateSystem;
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace Stylora.GameProcessManagement;

/// <summary>The level's game flow: start state until the first tap, then playing until the level's scenes go.</summary>
public sealed class GameStateManager : QX_StateSystem_BehaviourProcessor
{
    /// <summary>The manager that started last in the current runtime.</summary>
    public static GameStateManager? Instance => TheOne<GameStateManager>.Current;

    protected override void Start()
    {
        TheOne<GameStateManager>.Set(this);
        SetBehaviour<Game.GameStateManagement.GameStates.GameStartState>();
    }
}

/// <summary>Base of the game flow states.</summary>
public abstract class GameState : QX_StateSystem_BehaviourProcess
{
}
