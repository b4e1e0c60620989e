/*
 * Follows what happens when the current progression is loaded again: the old scenes go, the core
 * comes first and the level of the new progression follows. The tests send the events by hand or
 * from a component's Update, then step the host and read scene events, StartProbe entries and
 * handler counts. One test repeats the reload 200 times to catch growth, and the last checks the
 * counters and the analytics line of a progression event.
 */
using Core;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>The game manager's rebuild on the load-current-progression event.</summary>
public sealed class ReloadTests
{
    /// <summary>
    /// With the main counter at 0 the game plays CoreA, EnvA and A1. After one win it is at 1,
    /// which selects CoreB, EnvB and B1, so a level's name tells which progression was loaded.
    /// </summary>
    private static CatalogueFixture TwoCores() => new(
        mainCores: ["CoreA", "CoreB"],
        environments: ["EnvA", "EnvB"],
        uiScenes: ["UiA"],
        coreLevels: new() { ["CoreA"] = ["A1", "A2"], ["CoreB"] = ["B1"] });

    [Fact]
    public void Reload_clears_core_environment_level_and_ui_in_that_order_and_requests_the_core_once()
    {
        using var fixture = TwoCores();
        using var host = fixture.CreateHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("A1") is not null);
        // The recorders are attached once A1 is up, so the scenes of the first start do not appear
        // in the lists.
        var unloaded = new List<string>();
        var loaded = new List<string>();
        host.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.name);
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.name);

        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        // Straight after Send the bookkeeping has already changed: the core is listed as active
        // again and the level list is empty, although no frame has run yet.
        Assert.Equal(["CoreA"], QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Core]);
        Assert.Empty(QX_SceneManagement_SceneLoader.Instance.ActiveScenes[SceneType.Level]);
        host.Step(1);

        Assert.Equal(["CoreA", "EnvA", "A1", "UiA"], unloaded);
        // After one step just the core has loaded, and once. The environment, level and UI are not
        // expected until later frames.
        Assert.Equal(["CoreA"], loaded);
    }

    [Fact]
    public void The_next_level_starts_within_three_frames_of_the_event()
    {
        using var fixture = TwoCores();
        using var host = fixture.CreateHost();
        host.Start();
        host.StepUntil(() => StartProbe.Started.Any(p => p.Scene == "A1"));
        // The probe's list is static and still holds the starts of the first level, so it is
        // emptied before measuring.
        StartProbe.Started.Clear();
        // The sender is created between steps, so its first Update, and with it the event, falls
        // in the next frame.
        var eventFrame = Time.frameCount + 1;
        var sender = new SceneObject("Sender").AddComponent<SendOnUpdate>();

        var frames = host.StepUntil(() => StartProbe.Started.Any(p => p.Scene == "B1"), limit: 10);

        var started = StartProbe.Started.First(p => p.Scene == "B1").Frame;
        Console.WriteLine($"next level started {started - eventFrame + 1} frames after the event");
        // The event's own frame counts as the first: an event in frame 10 and a start in frame 12
        // give 12 - 10 + 1 = 3, the largest value allowed.
        Assert.True(started - eventFrame + 1 <= 3, $"The level started {started - eventFrame + 1} frames after the event.");
        Assert.True(frames <= 3);
        Assert.True(sender.Sent);
    }

    [Fact]
    public void Two_hundred_reloads_leak_neither_handlers_nor_scenes()
    {
        // The game's own scenes: their UI manager subscribes on every load and must unsubscribe on every unload.
        using var host = new GameHost();
        host.Start();
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Dance_01") is not null);
        // One reload runs before the baseline is taken, so the comparison is between reloaded
        // states and not against the first start.
        QX_Events_Level_LoadCurrentProgressionEvent.Send();
        host.Step(3);
        var handlers = QX_EventSystem_Mediator.Instance.TotalHandlerCount();
        // Guards the equality check below, which would also pass if nothing had subscribed at all.
        Assert.True(handlers >= 5, $"Only {handlers} handlers are registered; the level's managers should hold several.");
        var scenes = host.Runtime.Scenes.Loaded.Count;
        // The second collection frees objects that became unreachable once their finalizers had
        // run. The same sequence is used before and after the loop so that the two figures
        // compare.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heapBefore = GC.GetTotalMemory(true);

        for (var i = 0; i < 200; i++)
        {
            QX_Events_Level_LoadCurrentProgressionEvent.Send();
            host.Step(3);
        }

        Assert.Equal(handlers, QX_EventSystem_Mediator.Instance.TotalHandlerCount());
        Assert.Equal(scenes, host.Runtime.Scenes.Loaded.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heapAfter = GC.GetTotalMemory(true);
        Console.WriteLine($"200 reloads: {handlers} handlers before and after, heap {heapBefore} -> {heapAfter} bytes");
        // Some growth is allowed because heap sizes vary a little; 2,000,000 bytes over 200
        // reloads is 10,000 bytes a reload.
        Assert.True(heapAfter - heapBefore < 2_000_000, $"The heap grew by {heapAfter - heapBefore} bytes over 200 reloads.");
    }

    [Fact]
    public void A_progression_event_advances_the_played_core_then_the_main_progression()
    {
        using var fixture = TwoCores();
        using var host = fixture.CreateHost();
        host.Start();
        QX_Events_Progression_ProgressionEvent.Send();
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("CoreA", 0));
        Assert.Equal(0, QX_ProgressionSystem_ProgressionManager.GetProgressionForCore("CoreB", 0));
        Assert.Equal(1, QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        Assert.Equal(1, QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression);
        Assert.True(host.Log.Contains("Analytics: game finished, success True, score 0"));
    }

    /// <summary>
    /// Sends both events from inside a frame, as game code would, and just on its first Update.
    /// Progression goes first so that the load request finds the counter already moved to CoreB;
    /// the other way round it would ask for the level just won.
    /// </summary>
    private sealed class SendOnUpdate : Behaviour
    {
        public bool Sent;

        protected override void Update()
        {
            if (!Sent)
            {
                Sent = true;
                QX_Events_Progression_ProgressionEvent.Send();
                QX_Events_Level_LoadCurrentProgressionEvent.Send();
            }
        }
    }
}
