using Core.StateSystem;
using PoseParty.Engine;

namespace Stylora.GameProcessManagement;

/// <summary>The level's game flow: start state until the first tap, then playing until the level's scenes go.</summary>
public sealed class GameStateManager : QX_StateSystem_BehaviourProcessor
{
    /// <summary>The manager that started last in the current runtime.</summary>
    public static GameStateManager? Instance
    {
        get => Runtime.CurrentOrNull?.GetService<Slot>().Value;
        private set => Runtime.Current.GetService<Slot>().Value = value;
    }

    protected override void Start()
    {
        Instance = this;
        SetBehaviour<Game.GameStateManagement.GameStates.GameStartState>();
    }

    private sealed class Slot
    {
        public GameStateManager? Value;
    }
}

/// <summary>Base of the game flow states.</summary>
public abstract class GameState : QX_StateSystem_BehaviourProcess
{
}
