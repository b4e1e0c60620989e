/*
 * Defines the game flow states that a behaviour processor creates, enters and leaves.
 * GameStartState listens for a tap and then asks its processor for GamePlayingState, whose exit
 * sends the closing events. The states hold no data of their own and talk to the rest of the game
 * through events.
 */
using Core;
using Core.Events;
using Core.Events.GameManagement;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using PoseParty.Engine;
using Stylora.GameProcessManagement;

namespace Game.GameStateManagement.GameStates;

/// <summary>Before the first tap: announces the game start and waits for a tap.</summary>
public sealed class GameStartState : GameState
{
    public override void InitState()
    {
    }

    public override void OnEnter() => QX_Events_Game_GameStartedEvent.Send();

    public override void OnExit() => QX_Events_UI_SetScreenEvent.Send(ScreenCode.GamePlay);

    public override void ConnectSignals()
    {
        base.ConnectSignals();
        // Signals are connected after OnEnter, so a tap can't leave this state before the
        // game-started event has been sent.
        QX_Input_InputManager.Tap += OnTap;
    }

    public override void DisconnectSignals()
    {
        base.DisconnectSignals();
        // Runs when the processor leaves the state and again from OnDestroy, so it has to bear
        // repeating.
        QX_Input_InputManager.Tap -= OnTap;
    }

    /// <summary>
    /// SetBehaviour leaves this state first, so the GamePlay screen is sent before the
    /// started-playing event.
    /// </summary>
    private void OnTap() => BehaviourProcessor?.SetBehaviour<GamePlayingState>();
}

/// <summary>Playing: left only when the manager is destroyed with the level's scenes.</summary>
public sealed class GamePlayingState : GameState
{
    public override void InitState()
    {
    }

    public override void OnEnter() => QX_Events_Game_GameStartedPlayingEvent.Send();

    public override void OnExit()
    {
        QX_Events_Level_LevelEndedEvent.Send();
        QX_Events_Progression_ProgressionEvent.Send();
        QX_Events_Game_GamePlayingEndedEvent.Send();
    }
}

public sealed class GameWinState : GameState
{
    public override void InitState()
    {
    }

    public override void OnEnter() => Log.Info("Game win state");

    public override void OnExit()
    {
    }
}

public sealed class GameLoseState : GameState
{
    public override void InitState()
    {
    }

    public override void OnEnter()
    {
        QX_Events_UI_SetScreenEvent.Send(ScreenCode.LevelEndFail);
        // The two-value form reaches only handlers with two parameters.
        QX_Events_Camera_CameraChangeEvent.Send(CameraCode.LevelLose, 0.5f);
    }

    public override void OnExit()
    {
    }
}
