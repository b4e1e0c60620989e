using Core;
using PoseParty.Engine;
using PoseParty.Game.Checks;
using PoseParty.Game.Development;
using PoseParty.Game.Runway;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Runway;

/// <summary>A runway level of the game, played from its first drag to its end through the real pointer path.</summary>
public sealed class RunwayLevelTests
{
    [Fact]
    public void A_runway_level_is_dressed_by_drag_walked_and_completed_then_the_next_level_follows()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_02" });
        var player = new AutoPlayer(1);
        var seen = new HashSet<RunwayShow.State>();
        host.StepUntil(
            () =>
            {
                if (!RunwayShow.IsNull)
                {
                    seen.Add(RunwayShow.Instance.state);
                }

                return host.Runtime.QuitRequested;
            },
            limit: 3000,
            input: player);

        Assert.Equal(4, host.Log.Count("Dressed "));
        Assert.True(host.Log.Contains("Dressed Shirt_03"));
        Assert.True(host.Log.Contains("Outfit complete, to the runway"));
        Assert.True(host.Log.Contains("Level Completed"));
        Assert.Equal(
            [RunwayShow.State.WaitToStart, RunwayShow.State.Dressing, RunwayShow.State.Walking, RunwayShow.State.Posing, RunwayShow.State.Completed],
            seen.Order());
        Assert.Equal(1, player.LevelsPlayed);
        Assert.Empty(host.Log.Lines(LogLevel.Warning));
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }
}

/// <summary>The runway check finds what would stop a level from being finished, and names unused behaviours.</summary>
public sealed class RunwayWinnabilityTests
{
    private static (GameHost Host, RunwayShow Show) Load(string level)
    {
        var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(() => !RunwayShow.IsNull && host.Runtime.Scenes.GetByName(level) is not null, limit: 30);
        host.Step(3);
        return (host, RunwayShow.Instance);
    }

    [Fact]
    public void A_shipped_level_passes_and_a_fan_on_the_walk_or_a_garment_off_screen_fails_it()
    {
        var (host, show) = Load("Level_Runway_01");
        using var _ = host;
        var problems = new List<string>();
        RunwayWinnability.CheckLevel("Level_Runway_01", show, problems);
        Assert.Empty(problems);

        SceneObject.Find("Fan3")!.transform.position = new System.Numerics.Vector3(0f, 0f, 4f);
        show.selector!.objectsToSelect[1].transform.position = new System.Numerics.Vector3(8f, 1f, 0.7f);
        RunwayWinnability.CheckLevel("Level_Runway_01", show, problems);
        Assert.Contains(problems, p => p.Contains("stands on the runway's walk", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("its centre is off the screen", StringComparison.Ordinal));
    }

    [Fact]
    public void Unused_names_every_behaviour_missing_and_counts_a_subclass_as_its_base()
    {
        Assert.Equal(RunwayWinnability.FrameworkBehaviours.Length + 2, RunwayWinnability.Unused([]).Count);
        var used = new HashSet<Type>(RunwayWinnability.FrameworkBehaviours)
        {
            typeof(Core.Optimization.QX_Optimization_ObjectActivatorDestroyIfBehind),
        };
        used.Remove(typeof(BaseProject.CoreExtras.DragAndDropMechanic.QX_DragAndDrop_DragAndDropObjectSelector));
        used.Add(typeof(WardrobeDropSelector));
        // The destroy-if-behind activator is a plain activator too.
        Assert.Empty(RunwayWinnability.Unused(used));
        used.Remove(typeof(Core.Extras.QX_Extras_ObjectVibrator));
        Assert.Equal([typeof(Core.Extras.QX_Extras_ObjectVibrator)], RunwayWinnability.Unused(used));
    }
}

/// <summary>The runway walk's frames: the crowd and props switching by distance, followers and pursuers allocate nothing.</summary>
public sealed class RunwaySteadyStateTests
{
    [Fact]
    public void Three_hundred_frames_of_a_runway_walk_allocate_nothing()
    {
        // The engine's wait pools are shared by the whole process and grow to their high-water mark once;
        // a first walk reaches it, the second is the steady state.
        Walk(out _, out _);
        Walk(out var allocated, out var milliseconds);

        Assert.Equal(0, allocated);
        Console.WriteLine($"runway walk, 300 frames: {milliseconds / 300:F3} ms a frame");
    }

    private static void Walk(out long allocated, out double milliseconds)
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_06" });
        var player = new AutoPlayer(1);
        host.StepUntil(() => !RunwayShow.IsNull && RunwayShow.Instance.state == RunwayShow.State.Walking, limit: 2000, input: player);
        // Far enough down the runway that members behind the model go for good during the window.
        host.Step(330, player);
        var watchedBefore = SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(true).Length;
        var onBefore = SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>().Length;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300, player);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        Assert.Equal(RunwayShow.State.Walking, RunwayShow.Instance.state);
        // The window saw the crowd switch: members passed for good, others switched on ahead.
        Assert.True(SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>(true).Length < watchedBefore);
        Assert.NotEqual(onBefore, SceneObject.FindObjectsOfType<Core.Optimization.QX_Optimization_ActivatedObjectUsingNode>().Length);
    }
}
