/*
 * Puts one UI manager in a small runtime and reads the outcome from the active flags of its scene
 * objects. Build makes three screens, two of them sharing the GamePlay code, and two elements
 * sharing the id "hint", then steps one frame so that the manager is running before it is used.
 * The tests reach the manager either through the static events or by calling it directly, and each
 * disposes the runtime that Build handed it.
 */
using Core;
using Core.Events.UIEvents;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.UI;

/// <summary>Screens switched by screen code and elements by id, through events.</summary>
public sealed class UIManagerTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list serves both hooks, so a test can assert their order as well as their number.
        /// </summary>
        public readonly List<string> Calls = [];

        protected override void OnEnable() => Calls.Add("enable");

        protected override void OnDisable() => Calls.Add("disable");
    }

    private static (Runtime, QX_UISystem_UIManager, Dictionary<string, QX_UISystem_UIScreen>) Build()
    {
        var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var screens = new Dictionary<string, QX_UISystem_UIScreen>();
        // Switching an object on or off here can already put entries into its Recorder, so a test
        // that reads Calls clears the list first.
        QX_UISystem_UIScreen Screen(string name, ScreenCode code, bool active)
        {
            var obj = new SceneObject(name);
            var s = obj.AddComponent<QX_UISystem_UIScreen>();
            s.screenCode = code;
            obj.AddComponent<Recorder>();
            obj.SetActive(active);
            screens[name] = s;
            return s;
        }

        var manager = new SceneObject("UIManager").AddComponent<QX_UISystem_UIManager>();
        // The lists are assigned after AddComponent but before the Step below, so they are
        // complete by the manager's first frame.
        manager.referenceElements = [Screen("Start", ScreenCode.Start, true), Screen("Play", ScreenCode.GamePlay, false), Screen("Play2", ScreenCode.GamePlay, false)];
        var a = new SceneObject("ElementA").AddComponent<QX_UISystem_UIElement>();
        a.id = "hint";
        var b = new SceneObject("ElementB").AddComponent<QX_UISystem_UIElement>();
        b.id = "hint";
        manager.uiElements = [a, b];
        runtime.Step(1f / 60f);
        return (runtime, manager, screens);
    }

    [Fact]
    public void The_screen_event_hides_the_start_screen_and_shows_every_screen_of_the_new_code()
    {
        var (runtime, manager, screens) = Build();
        using (runtime)
        {
            // No step follows the send: the handlers run inside it, and the flags can be read at
            // once.
            QX_Events_UI_SetScreenEvent.Send(ScreenCode.GamePlay);
            Assert.False(screens["Start"].sceneObject.activeSelf);
            Assert.True(screens["Play"].sceneObject.activeSelf);
            Assert.True(screens["Play2"].sceneObject.activeSelf);
            Assert.Equal(ScreenCode.GamePlay, manager.CurrentScreen);

            // The two-value form has no handler.
            QX_Events_UI_SetScreenEvent.Send(ScreenCode.Start, 0.5f);
            Assert.Equal(ScreenCode.GamePlay, manager.CurrentScreen);
        }
    }

    [Fact]
    public void Setting_the_current_code_again_hides_and_shows_its_screens()
    {
        var (runtime, manager, screens) = Build();
        using (runtime)
        {
            manager.SetScreen(ScreenCode.GamePlay);
            var recorder = screens["Play"].GetComponent<Recorder>()!;
            // The first SetScreen has already switched Play on; clearing leaves only what the
            // second call causes.
            recorder.Calls.Clear();
            manager.SetScreen(ScreenCode.GamePlay);
            Assert.Equal(["disable", "enable"], recorder.Calls);
        }
    }

    [Fact]
    public void Elements_switch_by_id_the_first_of_a_shared_id_only_and_an_unknown_id_is_logged()
    {
        var (runtime, manager, _) = Build();
        using (runtime)
        using (var log = new LogCapture())
        {
            QX_Events_UI_SetActiveUIElementEvent.Send("hint", false);
            Assert.False(manager.uiElements[0].sceneObject.activeSelf);
            // Both elements have the id "hint"; the lookup takes the earlier one in the list and
            // leaves this one on.
            Assert.True(manager.uiElements[1].sceneObject.activeSelf);

            // An unknown id ends in a logged error and not an exception, so the test runs on.
            manager.ActivateUIElement("nope");
            Assert.True(log.Contains("Can't find ui element with id : nope", LogLevel.Error));

            // Ids compare exactly: another case is another id.
            manager.DeactivateUIElement("Hint");
            Assert.Null(manager.GetUIElement("HINT"));
            Assert.True(manager.uiElements[1].sceneObject.activeSelf);
            Assert.True(log.Contains("Can't find ui element with id : Hint", LogLevel.Error));
        }
    }

    [Fact]
    public void A_destroyed_manager_no_longer_hears_the_events()
    {
        var (runtime, manager, screens) = Build();
        using (runtime)
        {
            EngineObject.Destroy(manager.sceneObject);
            // The step gives the destruction a frame to finish before the event goes out. The
            // flags must then still be those Build set: Start on, Play off.
            runtime.Step(1f / 60f);
            QX_Events_UI_SetScreenEvent.Send(ScreenCode.GamePlay);
            Assert.True(screens["Start"].sceneObject.activeSelf);
            Assert.False(screens["Play"].sceneObject.activeSelf);
        }
    }
}
