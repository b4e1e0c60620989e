/*
 * Checks when objects, components and scenes come to life and go away within a frame. Destroy,
 * LoadAsync and UnloadAsync take a request, and the tests then step a World to have it carried
 * out, normally at the end of that frame. Rec components write their hook calls to a journal, and
 * StepAndRecord returns the entries of the frames it ran, so many assertions pin down an exact
 * order. Scenes are registered as named builder callbacks, and the first one loads when the World
 * starts.
 */
namespace PoseParty.Engine.Tests;

public sealed class DestroyTests
{
    /// <summary>
    /// A destroyed object is still a non-null C# reference, so code has to ask Exists. The answer
    /// stays true for the rest of the frame in which Destroy was called.
    /// </summary>
    [Fact]
    public void Exists_is_true_until_the_end_of_the_frame_and_false_after()
    {
        using var w = new World();
        var rec = World.Make("a").AddComponent<Rec>();
        w.Step();
        var seenInLateUpdate = false;
        rec.OnUpdateDo = r =>
        {
            // Clearing the callback first makes it run once, so a later Update cannot ask for the
            // destroy again.
            r.OnUpdateDo = null;
            SceneObject.Destroy(r.sceneObject);
        };
        // LateUpdate comes after the Destroy in Update of the same frame: the object still exists
        // but is already marked as pending.
        rec.OnLateUpdateDo = r => seenInLateUpdate = r.sceneObject.Exists() && r.Exists() && r.sceneObject.IsDestroyPending;
        w.Step();
        Assert.True(seenInLateUpdate);
        Assert.False(rec.Exists());
        Assert.False(rec.sceneObject.Exists());
        Assert.True(rec.sceneObject.IsDestroyed);
        // Pending ends when the destroy is carried out; from then on IsDestroyed is the flag that
        // holds.
        Assert.False(rec.sceneObject.IsDestroyPending);
        Assert.Empty(Scenes.Active!.roots);
        // Exists can be called on null and answers false, so callers need no null check of their
        // own.
        Assert.False(((SceneObject?)null).Exists());
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        using var w = new World();
        var obj = World.Make("o");
        var a = obj.AddComponent<Rec>();
        var b = obj.AddComponent<RecB>();
        w.Step();
        SceneObject.Destroy(b);
        // GetComponent still returns the component here because it is removed at the end of the
        // frame, not by the call.
        Assert.Same(b, obj.GetComponent<RecB>());
        var frame = w.StepAndRecord();
        // The doomed component gets its normal Update and LateUpdate, then OnDisable before
        // OnDestroy. The object's other component gets neither of the last two.
        Assert.Equal(["o.Update", "o/B.Update", "o.LateUpdate", "o/B.LateUpdate", "o/B.OnDisable", "o/B.OnDestroy"], frame);
        Assert.True(obj.Exists());
        Assert.True(a.Exists());
        Assert.False(b.Exists());
        Assert.Null(obj.GetComponent<RecB>());
        Assert.Same(a, obj.GetComponent<Rec>());
        Assert.Equal(["o.Update", "o.LateUpdate"], w.StepAndRecord());
    }

    /// <summary>
    /// An object keeps its transform for as long as it lives. The request is refused with a logged
    /// error rather than an exception, so the caller carries on.
    /// </summary>
    [Fact]
    public void The_transform_cannot_be_destroyed_alone()
    {
        using var w = new World();
        var obj = World.Make("o");
        SceneObject.Destroy(obj.transform);
        w.Step();
        Assert.True(obj.transform.Exists());
        Assert.True(w.Logs.Contains("cannot be destroyed", LogLevel.Error));
    }

    /// <summary>
    /// The chain object is queued twice, and its OnDestroy queues another object while the destroy
    /// pass is already running.
    /// </summary>
    [Fact]
    public void Destroy_from_OnDestroy_joins_the_same_pass_and_a_second_Destroy_is_ignored()
    {
        using var w = new World();
        var other = World.Make("other");
        other.AddComponent<Rec>();
        var chain = World.Make("chain").AddComponent<DestroysOnDestroy>();
        chain.Target = other;
        SceneObject.Destroy(chain.sceneObject);
        SceneObject.Destroy(chain.sceneObject);
        // One step has to be enough: the running pass must pick up the object added to it. If it
        // waited for the next pass, other would still exist below.
        w.Step();
        Assert.False(other.Exists());
        Assert.Single(w.Journal.With("other.OnDestroy"));
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        public SceneObject? Target;

        protected override void OnDestroy() => Destroy(Target);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_scaled_time()
    {
        using var w = new World();
        var obj = World.Make("o");
        SceneObject.Destroy(obj, 1f);
        // Three steps of 0.25 give 0.75 s, short of the 1 s delay. The fourth reaches exactly 1 s,
        // so a destroy is due when the time is equal, not only when it is past. Quarters add up
        // without rounding in a float.
        w.Step(3, delta: 0.25f);
        Assert.True(obj.Exists());
        w.Step(delta: 0.25f);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Delayed_destroys_due_together_go_in_request_order()
    {
        using var w = new World();
        var names = new[] { "d1", "d2", "d3" };
        foreach (var n in names)
        {
            World.Make(n).AddComponent<Rec>();
        }

        w.Step();
        foreach (var n in names)
        {
            // With steps of 0.25 s the 0.5 s delay runs out for all three objects in the same
            // frame, which leaves the request order as the deciding factor.
            SceneObject.Destroy(SceneObject.Find(n), 0.5f);
        }

        w.Step(3, delta: 0.25f);
        Assert.Equal(["d1.OnDestroy", "d2.OnDestroy", "d3.OnDestroy"], w.Entries.Where(e => e.EndsWith("OnDestroy", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Covers the usual singleton pattern when its scene is loaded later on: the duplicate wakes,
    /// destroys itself at the end of that frame, and never reaches Start.
    /// </summary>
    [Fact]
    public void A_duplicate_that_destroys_itself_in_Awake_never_starts()
    {
        using var w = new World(s => s
            .Add("Main", _ =>
            {
                World.Make("first").AddComponent<OnlyOne>();
            })
            .Add("Again", _ =>
            {
                var dup = World.Make("dup");
                dup.AddComponent<OnlyOne>();
                // Added after OnlyOne, so this Rec wakes when the destroy has already been
                // requested. It still gets Awake and OnEnable, because the request waits for a
                // destroy pass.
                dup.AddComponent<Rec>();
            }));
        w.Step();
        Scenes.LoadAsync("Again");
        var frame = w.StepAndRecord();
        // The scene goes live at the end of the frame and the duplicate is removed in that same
        // frame, so its whole life fits into these four entries.
        Assert.Equal(["dup.Awake", "dup.OnEnable", "dup.OnDisable", "dup.OnDestroy"], frame);
        Assert.Null(SceneObject.Find("dup"));
        Assert.True(OnlyOne.Live!.Exists());
        Assert.DoesNotContain("dup.Start", w.StepAndRecord());
    }

    [Fact]
    public void A_duplicate_in_the_first_scene_is_gone_before_the_first_frame()
    {
        using var w = new World(s => s.Add("Main", _ =>
        {
            World.Make("first").AddComponent<OnlyOne>();
            var dup = World.Make("dup");
            dup.AddComponent<OnlyOne>();
            dup.AddComponent<Rec>();
        }));
        // No step has run yet: the destroy requested during the first scene's Awake is carried out
        // as part of starting the runtime.
        Assert.Equal(["dup.Awake", "dup.OnEnable", "dup.OnDisable", "dup.OnDestroy"], w.Entries);
        Assert.Empty(w.StepAndRecord());
        Assert.Equal("first", OnlyOne.Live!.name);
    }

    /// <summary>
    /// Keeps the first instance in a static field and destroys the object of any later one while
    /// the first is still in a loaded scene.
    /// </summary>
    private sealed class OnlyOne : Behaviour
    {
        public static OnlyOne? Live;

        protected override void Awake()
        {
            // Live is static and outlasts a World, so it may hold an object from an earlier test.
            // Checking that its scene is loaded in the current runtime keeps that leftover from
            // making this test's first object destroy itself.
            if (Live.Exists() && Live.sceneObject.scene is not null && Runtime.Current.Scenes.Loaded.Contains(Live.sceneObject.scene))
            {
                Destroy(sceneObject);
                // Returning here leaves Live pointing at the first instance instead of the one
                // about to go.
                return;
            }

            Live = this;
        }
    }
}

public sealed class SceneTests
{
    /// <summary>
    /// The order of the Add calls sets the build indexes: Main 0, Level 1, UI 2. Level has a parent
    /// and a child so that tests can see the order in which a hierarchy wakes and is destroyed.
    /// </summary>
    private static World Three() => new(s => s
        .Add("Main", _ => World.Make("main").AddComponent<Rec>())
        .Add("Level", _ =>
        {
            var root = World.Make("level");
            root.AddComponent<Rec>();
            World.Make("child", root.transform).AddComponent<Rec>();
        })
        .Add("UI", _ => World.Make("ui").AddComponent<Rec>()));

    [Fact]
    public void The_first_build_scene_loads_at_start_and_is_active()
    {
        using var w = Three();
        // Awake and OnEnable run while the World starts, without a step. Start is missing because
        // it waits for the first frame.
        Assert.Equal(["main.Awake", "main.OnEnable"], w.Entries);
        Assert.Equal("Main", Scenes.Active!.name);
        Assert.Equal(0, Scenes.Active.buildIndex);
        Assert.Equal(3, Scenes.sceneCountInBuildSettings);
        Assert.Equal("UI", Scenes.NameOfBuildIndex(2));
        Assert.Equal(1, Scenes.BuildIndexOf("Level"));
    }

    [Fact]
    public void LoadAsync_makes_the_scene_live_at_the_end_of_the_frame()
    {
        using var w = Three();
        w.Step();
        SceneOperation? seenDone = null;
        var op = Scenes.LoadAsync("Level");
        op.completed += o => seenDone = o;
        Assert.False(op.isDone);
        // Until the end of the frame the requested scene cannot be found by name; the returned
        // operation is the handle to it.
        Assert.Null(Scenes.GetByName("Level"));
        var frame = w.StepAndRecord();
        Assert.True(op.isDone);
        Assert.Same(op, seenDone);
        Assert.Equal("Level", op.scene!.name);
        Assert.True(op.scene.isLoaded);
        Assert.Equal(1, op.scene.buildIndex);
        // The scene already running finishes its updates first. Then the new objects wake parent
        // before child, with Awake and OnEnable together for one object before the next one
        // begins.
        Assert.Equal(["main.Update", "main.LateUpdate", "level.Awake", "level.OnEnable", "child.Awake", "child.OnEnable"], frame);
        Assert.Equal(["level.Start", "child.Start"], w.StepAndRecord().Where(e => e.EndsWith("Start", StringComparison.Ordinal)));

        // A handler added once the operation is done runs at once.
        SceneOperation? late = null;
        op.completed += o => late = o;
        Assert.Same(op, late);
    }

    [Fact]
    public void Loads_and_unloads_run_in_request_order_and_the_same_scene_can_load_twice()
    {
        using var w = Three();
        Scenes.LoadAsync("UI");
        Scenes.LoadAsync("Level");
        Scenes.LoadAsync("UI");
        w.Step();
        // A second load of UI adds another scene with the same name instead of reusing the first.
        Assert.Equal(["Main", "UI", "Level", "UI"], Scenes.Loaded.Select(s => s.name));
        // Keeps the Awake entries, leaves out main and child, and cuts the rest at the dot, so
        // "level.Awake" becomes "level".
        Assert.Equal(["ui", "level", "ui"], w.Journal.With("").Where(e => e.EndsWith(".Awake", StringComparison.Ordinal) && !e.StartsWith("main", StringComparison.Ordinal) && !e.StartsWith("child", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.')]));
    }

    [Fact]
    public void UnloadAsync_destroys_the_scene_objects_at_the_end_of_the_frame()
    {
        using var w = Three();
        Scenes.LoadAsync("Level");
        w.Step(2);
        var level = Scenes.GetByName("Level")!;
        var child = SceneObject.Find("child")!;
        var op = Scenes.UnloadAsync("Level")!;
        Assert.True(child.Exists());
        // A second unload while the first is still waiting returns null, so there is one operation
        // per unload. The same null comes back below once the scene is gone.
        Assert.Null(Scenes.UnloadAsync("Level"));
        var frame = w.StepAndRecord();
        // SkipWhile drops the updates earlier in the frame. What remains shows the parent going
        // through OnDisable and OnDestroy before its child does.
        Assert.Equal(["level.OnDisable", "level.OnDestroy", "child.OnDisable", "child.OnDestroy"], frame.SkipWhile(e => e != "level.OnDisable"));
        Assert.True(op.isDone);
        Assert.False(level.isLoaded);
        Assert.False(child.Exists());
        Assert.Null(Scenes.GetByName("Level"));
        Assert.Null(Scenes.UnloadAsync("Level"));
    }

    /// <summary>
    /// Both requests are made before any frame runs, so the unload finds no loaded scene but does
    /// find the waiting load, and cancels it.
    /// </summary>
    [Fact]
    public void An_unload_of_a_load_still_waiting_calls_the_load_off()
    {
        using var w = Three();
        var load = Scenes.LoadAsync("Level");
        var unload = Scenes.UnloadAsync("Level")!;
        var frame = w.StepAndRecord();

        Assert.True(load.isDone);
        // A cancelled load still counts as done, so code waiting on isDone ends. Its scene is
        // null, which means IsCancelled has to be checked before using it.
        Assert.True(load.IsCancelled);
        Assert.Null(load.scene);
        Assert.True(unload.isDone);
        Assert.Null(Scenes.GetByName("Level"));
        Assert.DoesNotContain(frame, e => e.StartsWith("level.", StringComparison.Ordinal));

        // A later load of the same name runs as usual.
        Scenes.LoadAsync("Level");
        w.Step();
        Assert.NotNull(Scenes.GetByName("Level"));
    }

    [Fact]
    public void KeepAlive_survives_the_unload_of_its_scene()
    {
        using var w = Three();
        Scenes.LoadAsync("Level");
        w.Step();
        var level = SceneObject.Find("level")!;
        // The call is given the child, yet its root moves too: a hierarchy stays in one scene, so
        // both objects survive the unload.
        Scenes.KeepAlive(SceneObject.Find("child")!);
        Assert.Equal(SceneManager.KeepAliveSceneName, level.scene!.name);
        Scenes.UnloadAsync("Level");
        w.Step();
        Assert.True(level.Exists());
        Assert.True(SceneObject.Find("child").Exists());
        Assert.Contains("level.Update", w.StepAndRecord());
        // The keep-alive scene cannot be unloaded; the request returns null.
        Assert.Null(Scenes.UnloadAsync(SceneManager.KeepAliveSceneName));
    }

    [Fact]
    public void Objects_made_by_code_go_to_the_active_scene()
    {
        using var w = Three();
        Scenes.LoadAsync("Level");
        w.Step();
        Assert.Equal("Main", World.Make("a").scene!.name);
        Assert.True(Scenes.SetActive(Scenes.GetByName("Level")!));
        Assert.Equal("Level", World.Make("b").scene!.name);
        // A parent outranks the active scene: Level is active here, but the child joins Main
        // because its parent is there.
        var child = World.Make("c", SceneObject.Find("main")!.transform);
        Assert.Equal("Main", child.scene!.name);

        // Unloading the active scene makes another loaded one active.
        Scenes.UnloadAsync("Level");
        w.Step();
        Assert.Equal("Main", Scenes.Active!.name);
        Assert.Equal("Main", World.Make("d").scene!.name);
    }

    /// <summary>
    /// Creating an object must work even with no scene loaded. It is done twice, because the
    /// fallback scene can itself be unloaded and a stale reference to it would leave later objects
    /// in a dead scene.
    /// </summary>
    [Fact]
    public void With_no_scene_loaded_objects_go_to_a_fallback_scene_that_can_come_back()
    {
        using var w = new World(s => s.Add("Main", _ => { }));
        Scenes.UnloadAsync("Main");
        w.Step();
        var first = World.Make("a");
        Assert.True(first.scene!.isLoaded);
        Scenes.UnloadAsync(first.scene);
        w.Step();
        var second = World.Make("b").AddComponent<Rec>();
        Assert.True(second.sceneObject.scene!.isLoaded);
        // Being in a loaded scene is not enough; the object must also get its updates.
        Assert.Contains("b.Update", w.StepAndRecord(2));
    }

    /// <summary>
    /// Takes its object out of the scene's roots while that scene is still waking its objects.
    /// </summary>
    private sealed class KeepsItself : Behaviour
    {
        protected override void Awake() => Scenes.KeepAlive(sceneObject);
    }

    /// <summary>
    /// Does the same to its parent's list of children.
    /// </summary>
    private sealed class LeavesParent : Behaviour
    {
        protected override void Awake() => transform.SetParent(null);
    }

    [Fact]
    public void An_object_that_moves_itself_away_while_its_scene_wakes_does_not_stop_the_others_waking()
    {
        using var w = new World(s => s
            .Add("Main", _ => { })
            .Add("Level", _ =>
            {
                // The order matters: the object that moves away sits right before a Rec, among the
                // roots and among the children. A loop indexing the live list would skip that
                // neighbour once the list shrinks.
                World.Make("keeper").AddComponent<KeepsItself>();
                World.Make("next").AddComponent<Rec>();
                var holder = World.Make("holder");
                World.Make("leaver", holder.transform).AddComponent<LeavesParent>();
                World.Make("sibling", holder.transform).AddComponent<Rec>();
            }));
        Scenes.LoadAsync("Level");
        w.Step();
        // The two movers write nothing to the journal, so these entries show that both neighbours
        // woke.
        Assert.Equal(["next.Awake", "next.OnEnable", "sibling.Awake", "sibling.OnEnable"], w.Entries);
        Assert.Equal(SceneManager.KeepAliveSceneName, SceneObject.Find("keeper")!.scene!.name);
        Assert.Null(SceneObject.Find("leaver")!.transform.parent);
    }

    [Fact]
    public void MoveToScene_moves_a_root_and_its_children()
    {
        using var w = Three();
        Scenes.LoadAsync("Level");
        w.Step();
        var main = SceneObject.Find("main")!;
        var sub = World.Make("sub", main.transform);
        var level = Scenes.GetByName("Level")!;
        Scenes.MoveToScene(main, level);
        Assert.Same(level, main.scene);
        Assert.Same(level, sub.scene);
        Assert.DoesNotContain(main, Scenes.GetByName("Main")!.roots);
        // A child cannot be moved on its own, since that would split a hierarchy across two
        // scenes.
        Assert.Throws<InvalidOperationException>(() => Scenes.MoveToScene(sub, Scenes.GetByName("Main")!));
        Scenes.UnloadAsync(level);
        w.Step();
        // The object was built in Main but now shares the fate of Level, the scene it was moved
        // to.
        Assert.False(main.Exists());
    }

    /// <summary>
    /// Scene names are matched with case, so "level" is unknown although "Level" is in the list.
    /// </summary>
    [Theory]
    [InlineData("Main", true)]
    [InlineData("Level", true)]
    [InlineData("level", false)]
    [InlineData("Missing", false)]
    [InlineData("", false)]
    public void CanLoad_knows_the_build_list(string name, bool expected)
    {
        using var w = Three();
        Assert.Equal(expected, Scenes.CanLoad(name));
        if (!expected)
        {
            // LoadAsync refuses a name that CanLoad rejects, and it throws at the call instead of
            // failing at the end of the frame.
            var e = Assert.Throws<ArgumentException>(() => Scenes.LoadAsync(name));
            Assert.Contains("not in the build list", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_leaves_nothing_behind()
    {
        using var w = new World(s => s
            .Add("Main", _ => { })
            .Add("Broken", _ =>
            {
                // This object exists by the time the builder throws, so the engine has to discard
                // it along with the scene.
                World.Make("half").AddComponent<Rec>();
                throw new InvalidOperationException("broken scene");
            }));
        Scenes.LoadAsync("Broken");
        w.Step();
        // The exception is logged and does not escape from Step.
        Assert.True(w.Logs.Contains("broken scene", LogLevel.Error));
        Assert.Null(Scenes.GetByName("Broken"));
        Assert.Null(SceneObject.Find("half"));
        // Objects wake after their builder has finished, so one from a failed scene never runs any
        // of its own code.
        Assert.DoesNotContain("half.Awake", w.Entries);
    }
}
