/*
 * Checks the order in which the game state manager and the behaviour processor raise events and
 * call hooks. The constructor boots a runtime with one empty scene, adds a tagged camera and
 * subscribes handlers that append a label per event to one list; xUnit builds a new instance per
 * test, so the list starts empty. Tests set a behaviour, tap or destroy the object, step frames
 * and compare the entire list, so a missing, extra or reordered entry fails. RecordingState does
 * the same for hooks, with a list of its own per instance.
 */
using Core;
using Core.Events.GameManagement;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Events.UIEvents;
using Core.StateSystem;
using Game.GameStateManagement.GameStates;
using PoseParty.Engine;
using Stylora.GameProcessManagement;

namespace PoseParty.Game.Tests.Play;

/// <summary>The behaviour machine and the game flow states announce each change by events.</summary>
public sealed class GameFlowTests : IDisposable
{
    private readonly Runtime _runtime;
    /// <summary>
    /// One list for all handlers, so the order between different events is kept too.
    /// </summary>
    private readonly List<string> _events = [];

    public GameFlowTests()
    {
        _runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        _runtime.Start();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // With this set, a press over a UI widget still gives a tap, so the scripted taps do not
        // depend on what is on screen.
        QX_Input_InputManager.Instance.enableUIClick = true;
        QX_Events_Game_GameStartedEvent.Subscribe(() => _events.Add("GameStarted"));
        QX_Events_Game_GameStartedPlayingEvent.Subscribe(() => _events.Add("StartedPlaying"));
        QX_Events_Level_LevelEndedEvent.Subscribe(() => _events.Add("LevelEnded"));
        QX_Events_Progression_ProgressionEvent.Subscribe(() => _events.Add("Progression"));
        QX_Events_Game_GamePlayingEndedEvent.Subscribe(() => _events.Add("PlayingEnded"));
        QX_Events_UI_SetScreenEvent.Subscribe((ScreenCode c) => _events.Add("Screen " + c));
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Steps one frame before returning, so the manager has already entered its start state when a
    /// test reads CurrentBehaviour.
    /// </summary>
    private GameStateManager Manager()
    {
        var manager = new SceneObject("GameStateManager").AddComponent<GameStateManager>();
        _runtime.Step(1f / 60f);
        return manager;
    }

    [Fact]
    public void The_first_tap_moves_to_playing_and_a_second_tap_reaches_no_state()
    {
        var manager = Manager();
        Assert.IsType<GameStartState>(manager.CurrentBehaviour);
        // Six steps cover both taps. The second comes at frame 4, when the playing state is
        // current, and must add nothing to the list.
        var input = new ScriptedInputSource().Tap(1, new System.Numerics.Vector2(10, 10)).Tap(4, new System.Numerics.Vector2(10, 10));
        for (var i = 0; i < 6; i++)
        {
            _runtime.Step(1f / 60f, input);
        }

        Assert.IsType<GamePlayingState>(manager.CurrentBehaviour);
        Assert.Equal(["GameStarted", "Screen GamePlay", "StartedPlaying"], _events);
        // The state lives on a child object named after its type; the newest child is the last
        // one.
        var child = manager.transform.GetChild(manager.transform.childCount - 1);
        Assert.Equal("GamePlayingState", child.name);
        Assert.Equal(System.Numerics.Vector3.Zero, child.localPosition);
    }

    [Fact]
    public void Destroying_the_manager_while_playing_ends_the_level_and_makes_progression_in_order()
    {
        var manager = Manager();
        manager.SetBehaviour<GamePlayingState>();
        // Drops what entering the states raised, so only the teardown is compared.
        _events.Clear();
        EngineObject.Destroy(manager.sceneObject);
        _runtime.Step(1f / 60f);
        Assert.Equal(["LevelEnded", "Progression", "PlayingEnded"], _events);
    }

    [Fact]
    public void Destroying_the_manager_in_the_start_state_only_switches_the_screen()
    {
        var manager = Manager();
        _events.Clear();
        EngineObject.Destroy(manager.sceneObject);
        _runtime.Step(1f / 60f);
        // The tap test sees the same event between GameStarted and StartedPlaying: it belongs to
        // leaving the start state, whatever the cause.
        Assert.Equal(["Screen GamePlay"], _events);
    }

    [Fact]
    public void Setting_the_same_behaviour_again_makes_a_fresh_one_and_hooks_run_in_order()
    {
        var processor = new SceneObject("Processor").AddComponent<QX_StateSystem_BehaviourProcessor>();
        processor.SetBehaviour<RecordingState>();
        var first = (RecordingState)processor.CurrentBehaviour!;
        processor.SetBehaviour<RecordingState>();
        var second = (RecordingState)processor.CurrentBehaviour!;
        Assert.NotSame(first, second);
        // Compared before the next step, while the replaced state's object may still exist; the
        // step after it must remove that object.
        Assert.Equal(["SetProcessor", "InitState", "OnEnter", "ConnectSignals", "OnExit", "DisconnectSignals"], first.Calls);
        _runtime.Step(1f / 60f);
        Assert.False(first.Exists());

        EngineObject.Destroy(processor.sceneObject);
        _runtime.Step(1f / 60f);
        // Destroying the processor disconnects the current state twice, so a DisconnectSignals
        // override has to bear a second call.
        Assert.Equal(["SetProcessor", "InitState", "OnEnter", "ConnectSignals", "OnExit", "DisconnectSignals", "DisconnectSignals"], second.Calls);
    }

    private sealed class RecordingState : QX_StateSystem_BehaviourProcess
    {
        public readonly List<string> Calls = [];

        public override void SetProcessor(QX_StateSystem_BehaviourProcessor behaviourProcessor)
        {
            // Only this override calls its base, so the base class still receives the processor;
            // the other hooks just record.
            base.SetProcessor(behaviourProcessor);
            Calls.Add("SetProcessor");
        }

        public override void InitState() => Calls.Add("InitState");

        public override void OnEnter() => Calls.Add("OnEnter");

        public override void OnExit() => Calls.Add("OnExit");

        public override void ConnectSignals() => Calls.Add("ConnectSignals");

        public override void DisconnectSignals() => Calls.Add("DisconnectSignals");
    }
}
