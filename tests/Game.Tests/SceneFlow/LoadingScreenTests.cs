/*
 * Tests the loading screen at two levels. Most tests build a bare Runtime with an empty Main
 * scene, add only the component in question and step it by sixtieths of a second, recording or
 * sending the two events that join the parts: one shows the screen, the other asks for the saved
 * progression. One test runs the full game and watches the scenes change instead. In the bare
 * tests a component needs a step before its start code has run, so the order of adding, sending
 * and stepping matters.
 */
using BaseProject.Core.Core.Enums;
using Core;
using Core.Events.LevelEvents;
using Core.Events.LoadingScreenEvents;
using Core.Extras;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;
using UISystem;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The loading-screen core: shown first, then the saved progression after its waiting time.</summary>
public sealed class LoadingScreenTests
{
    [Fact]
    public void With_duration_zero_the_progression_is_requested_one_frame_after_the_screen_is_shown()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var frames = new List<(string What, int Frame)>();
        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Subscribe(() => frames.Add(("shown", Time.frameCount)));
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(() => frames.Add(("load", Time.frameCount)));
        var obj = new SceneObject("Fake");
        // The object stays inactive while the component is added and configured, so its first run
        // already sees the chosen execute time and duration.
        obj.SetActive(false);
        var fake = obj.AddComponent<QX_LoadingScreen_FakeLoadingSceneInitializer>();
        fake.executeTime = ExecuteTimeType.Start;
        fake.duration = 0f;
        obj.SetActive(true);

        for (var i = 0; i < 4; i++)
        {
            runtime.Step(1f / 60f);
        }

        Assert.Equal(2, frames.Count);
        Assert.Equal("shown", frames[0].What);
        Assert.Equal("load", frames[1].What);
        // Even with no waiting time the two events fall in different frames: if the screen is
        // shown in frame n, the load is asked for in n + 1. Four steps leave room for both and
        // would also reveal a repeat.
        Assert.Equal(frames[0].Frame + 1, frames[1].Frame);
    }

    [Fact]
    public void Executing_the_fake_loading_scene_twice_runs_two_routines_each_sending_both_events()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var events = new List<string>();
        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Subscribe(() => events.Add("shown"));
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(() => events.Add("load"));
        var obj = new SceneObject("Fake");
        obj.SetActive(false);
        var fake = obj.AddComponent<QX_LoadingScreen_FakeLoadingSceneInitializer>();
        fake.executeTime = ExecuteTimeType.Enable;
        // A wait of 0.1 seconds is about 6 steps of 1/60, so the 12 steps below let both routines
        // finish.
        fake.duration = 0.1f;
        obj.SetActive(true);
        // Disabling keeps the first routine running (deactivating would stop it); enabling executes again.
        fake.enabled = false;
        fake.enabled = true;

        for (var i = 0; i < 12; i++)
        {
            runtime.Step(1f / 60f);
        }

        // Both runs begin before the first step, so their waits overlap. That is why both screens
        // come before either load, rather than two shown and load pairs in turn.
        Assert.Equal(["shown", "shown", "load", "load"], events);
    }

    [Fact]
    public void The_loading_core_shows_its_screen_fills_the_bar_then_gives_way_to_the_saved_progression()
    {
        // The game's loader scene opens the loading screen first.
        using var host = new GameHost();
        host.Start();
        host.Step(2);
        Assert.Equal(["Core_LoadingScreen"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core]);
        Assert.Null(host.Runtime.Scenes.GetByName("Core_Dance"));

        var screen = SceneObject.FindObjectOfType<QX_UIComponents_FakeLoadingScreenInitializer>()!;
        Assert.True(screen.loadingScreen!.sceneObject.activeSelf);
        host.StepUntil(() => screen.fill!.fillAmount >= 1f, limit: 120);
        // The bar is full while the level's core scene is still absent, so the player sees it
        // complete before the scenes change.
        Assert.Null(host.Runtime.Scenes.GetByName("Core_Dance"));
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null, limit: 200);
        Assert.Null(host.Runtime.Scenes.GetByName("Core_LoadingScreen"));
        Assert.Equal(["Core_Dance"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core]);
    }

    /// <summary>
    /// The two cases send the event at different moments: false sends it before the initializer
    /// exists, true after it is added to an active object but before any step. Neither may open the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_initialize_event_before_the_initializer_started_is_not_seen(bool sentAfterEnable)
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        if (!sentAfterEnable)
        {
            QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
        }

        var screenObj = new SceneObject("Screen");
        var screen = screenObj.AddComponent<QX_UISystem_UIScreen>();
        screenObj.SetActive(false);
        var initializer = new SceneObject("Init").AddComponent<QX_UIComponents_LoadingScreenInitializer>();
        initializer.loadingScreen = screen;
        if (sentAfterEnable)
        {
            // Enabled and awake, not yet started.
            QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
        }

        // This step lets the initializer start. From here it listens, and the next event opens the
        // screen within the Send call, with no further step.
        runtime.Step(1f / 60f);
        Assert.False(screenObj.activeSelf);

        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
        Assert.True(screenObj.activeSelf);
    }

    [Fact]
    public void The_bar_fills_over_its_second_of_game_time()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var screen = new SceneObject("Screen").AddComponent<QX_UISystem_UIScreen>();
        var initializer = new SceneObject("Init").AddComponent<QX_UIComponents_FakeLoadingScreenInitializer>();
        initializer.loadingScreen = screen;
        initializer.fill = new SceneObject("Bar").AddComponent<Image>();
        initializer.fill.fillAmount = 0f;
        runtime.Step(1f / 60f);

        QX_Events_LoadingScreen_InitializeLoadingScreenEvent.Send();
        // With time stopped, 90 steps are 1.5 seconds of real time, longer than the whole fill. A
        // bar driven by unscaled time would be full by then; this one must still be at 0.
        Time.timeScale = 0f;
        for (var i = 0; i < 90; i++)
        {
            runtime.Step(1f / 60f);
        }

        Assert.Equal(0f, initializer.fill.fillAmount);
        Time.timeScale = 1f;
        // 62 steps are about 1.03 seconds, just over the fill time, so the bar must have ended at
        // exactly 1.
        for (var i = 0; i < 62; i++)
        {
            runtime.Step(1f / 60f);
        }

        Assert.Equal(1f, initializer.fill.fillAmount);
    }
}
