/*
 * Pins the order in which behaviours receive their life-cycle hooks, and what activation does to
 * running routines. Each test opens a World, builds objects with World.Make and attaches
 * components, mostly recorders whose hooks appear in w.Entries as text such as "o.Awake". It then
 * changes state or steps frames and compares what was recorded with an expected sequence. Clearing
 * w.Journal between set-up and action leaves just the entries the action causes, while
 * StepAndRecord returns those of the frames it steps.
 */
namespace PoseParty.Engine.Tests;

public sealed class LifecycleTests
{
    public enum Setup
    {
        ActiveObject,
        InactiveObject,
        InactiveObjectDisabledBehaviour,
        InactiveParent,
    }

    // Rule 1: Awake once, at the first activation in the hierarchy, even for a disabled behaviour.
    [Theory]
    [InlineData(Setup.ActiveObject, "o.Awake,o.OnEnable", "")]
    [InlineData(Setup.InactiveObject, "", "o.Awake,o.OnEnable")]
    [InlineData(Setup.InactiveObjectDisabledBehaviour, "", "o.Awake")]
    [InlineData(Setup.InactiveParent, "", "o.Awake,o.OnEnable")]
    public void Awake_runs_once_at_first_activation(Setup setup, string afterAdd, string afterActivation)
    {
        using var w = new World();
        var parent = World.Make("p", active: setup != Setup.InactiveParent);
        // InactiveParent keeps the object's own flag on, so it is inactive through its parent
        // alone.
        var obj = World.Make("o", parent.transform, active: setup is Setup.ActiveObject or Setup.InactiveParent);
        var rec = obj.AddComponent<Rec>();
        if (setup == Setup.InactiveObjectDisabledBehaviour)
        {
            // The object is still inactive here, so the behaviour is disabled before its first
            // activation. That is why the row expects Awake without OnEnable.
            rec.enabled = false;
        }

        Assert.Equal(afterAdd, string.Join(",", w.Entries));
        w.Journal.Clear();
        // Both calls run for every set-up, and the one that changes nothing must record nothing.
        // InactiveObject wakes on the first call, InactiveParent on the second, and ActiveObject
        // on neither, hence its empty string.
        obj.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(afterActivation, string.Join(",", w.Entries));

        // Going round again never repeats Awake.
        parent.SetActive(false);
        parent.SetActive(true);
        // The count spans the whole test, so ActiveObject, which woke before the Clear, must read
        // 1 as well.
        Assert.Equal(1, rec.Awakes);
    }

    [Fact]
    public void Awake_inside_AddComponent_can_use_components_added_before()
    {
        using var w = new World();
        var obj = World.Make("o");
        obj.AddComponent<Rec>();
        // The object is active, so Awake runs inside this call and its result can be read without
        // stepping a frame.
        var seen = obj.AddComponent<SeesSibling>();
        Assert.True(seen.FoundInAwake);
    }

    private sealed class SeesSibling : Behaviour
    {
        public bool FoundInAwake { get; private set; }

        /// <summary>
        /// The flag stays false if Awake does not run, so the assertion covers both the timing and
        /// the lookup.
        /// </summary>
        protected override void Awake() => FoundInAwake = GetComponent<Rec>() is not null;
    }

    // Rule 2: OnEnable / OnDisable follow "enabled and active in the hierarchy".
    [Theory]
    [InlineData("disable", "o.OnDisable")]
    [InlineData("disable,enable", "o.OnDisable,o.OnEnable")]
    [InlineData("deactivate", "o.OnDisable")]
    [InlineData("deactivate,activate", "o.OnDisable,o.OnEnable")]
    [InlineData("deactivate,disable,activate", "o.OnDisable")]
    [InlineData("deactivate,disable,activate,enable", "o.OnDisable,o.OnEnable")]
    [InlineData("parentoff", "o.OnDisable")]
    [InlineData("parentoff,deactivate,parenton", "o.OnDisable")]
    [InlineData("parentoff,parenton", "o.OnDisable,o.OnEnable")]
    [InlineData("disable,disable,enable,enable", "o.OnDisable,o.OnEnable")]
    public void OnEnable_and_OnDisable_follow_enabled_and_active(string actions, string expected)
    {
        using var w = new World();
        var parent = World.Make("p");
        var obj = World.Make("o", parent.transform);
        var rec = obj.AddComponent<Rec>();
        // Drops the Awake and OnEnable that adding the component recorded.
        w.Journal.Clear();
        // Tracing "deactivate,disable,activate": the first step records OnDisable, the second
        // changes nothing because the behaviour is already off, and the third finds enabled false,
        // so no OnEnable follows.
        foreach (var a in actions.Split(','))
        {
            switch (a)
            {
                case "disable": rec.enabled = false; break;
                case "enable": rec.enabled = true; break;
                case "deactivate": obj.SetActive(false); break;
                case "activate": obj.SetActive(true); break;
                case "parentoff": parent.SetActive(false); break;
                case "parenton": parent.SetActive(true); break;
                // A mistyped action fails the row instead of being skipped.
                default: throw new ArgumentException(a);
            }
        }

        // After "parentoff,deactivate,parenton" the object's own flag still holds it inactive, so
        // one OnDisable is all that is expected.
        Assert.Equal(expected, string.Join(",", w.Entries));
    }

    // Rule 3: Start once, in the start pass of the next update phase, before the first Update; only when enabled.
    [Fact]
    public void Start_runs_once_at_the_top_of_the_next_update_phase()
    {
        using var w = new World();
        var a = World.Make("a").AddComponent<Rec>();
        Assert.DoesNotContain("a.Start", w.Entries);
        var frame1 = w.StepAndRecord();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], frame1);
        var frame2 = w.StepAndRecord();
        Assert.Equal(["a.Update", "a.LateUpdate"], frame2);
        // Switching off and on between frames gives a new OnEnable, but must not queue a second
        // Start.
        a.enabled = false;
        a.enabled = true;
        Assert.DoesNotContain("a.Start", w.StepAndRecord());
    }

    [Fact]
    public void A_behaviour_added_during_Update_starts_next_frame_and_is_not_updated_before()
    {
        using var w = new World();
        var a = World.Make("a").AddComponent<Rec>();
        w.Step();
        // The action runs from inside a's Update, after "a.Update" is recorded. It clears itself
        // first, so just one late object is made.
        a.OnUpdateDo = r =>
        {
            r.OnUpdateDo = null;
            World.Make("late").AddComponent<Rec>();
        };
        var frame = w.StepAndRecord();
        // Awake and OnEnable of the new behaviour happen within the AddComponent call. It gets
        // neither Update nor LateUpdate in this frame because it has not started.
        Assert.Equal(["a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate"], frame);
        var next = w.StepAndRecord();
        // The start pass finishes before the updates begin, so late.Start comes ahead of a.Update
        // although a is older.
        Assert.Equal(["late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate"], next);
    }

    [Fact]
    public void A_disabled_behaviour_does_not_start_until_enabled()
    {
        using var w = new World();
        var a = World.Make("a").AddComponent<Rec>();
        a.enabled = false;
        Assert.DoesNotContain("a.Start", w.StepAndRecord(3));
        a.enabled = true;
        // The assignment above already recorded a.OnEnable before the step, so the recorded frame
        // opens with Start.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], w.StepAndRecord().Where(e => e.StartsWith("a.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_behaviour_deactivated_before_its_start_pass_starts_when_it_comes_back()
    {
        using var w = new World();
        var obj = World.Make("a");
        obj.AddComponent<Rec>();
        obj.SetActive(false);
        Assert.DoesNotContain("a.Start", w.StepAndRecord(2));
        obj.SetActive(true);
        // Takes the last entry alone, since the journal still holds the earlier Awake, OnEnable
        // and OnDisable.
        Assert.Equal(["a.OnEnable"], w.Entries.Skip(w.Entries.Count - 1));
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], w.StepAndRecord());
    }

    // Rule 4: a loaded scene wakes every object in hierarchy order, each component Awake then OnEnable, before any Start.
    [Fact]
    public void A_loaded_scene_wakes_in_hierarchy_order_before_any_Start()
    {
        using var w = new World(s => s
            .Add("Main", _ => { })
            .Add("Level", _ =>
            {
                var r1 = World.Make("r1");
                r1.AddComponent<Rec>();
                var c1 = World.Make("c1", r1.transform);
                c1.AddComponent<Rec>();
                c1.AddComponent<RecB>();
                var g1 = World.Make("g1", c1.transform);
                g1.AddComponent<Rec>();
                var r2 = World.Make("r2");
                r2.AddComponent<Rec>();
            }));
        // The scene is built in the frame stepped after this request, which is why its wake-up
        // entries show up in that frame's record.
        Scenes.LoadAsync("Level");
        var load = w.StepAndRecord();
        // The order is depth first: r1, its child c1 with both components, the grandchild g1, then
        // r2. Exact equality also proves that no Start ran in the loading frame.
        Assert.Equal(
            ["r1.Awake", "r1.OnEnable", "c1.Awake", "c1.OnEnable", "c1/B.Awake", "c1/B.OnEnable", "g1.Awake", "g1.OnEnable", "r2.Awake", "r2.OnEnable"],
            load);
        var next = w.StepAndRecord();
        Assert.Equal(["r1.Start", "c1.Start", "c1/B.Start", "g1.Start", "r2.Start"], next.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        // r2 starts last and r1 updates first, so comparing these two covers the rest. A missing
        // r1.Update gives index -1 and fails the check.
        Assert.True(next.IndexOf("r2.Start") < next.IndexOf("r1.Update"));
    }

    [Fact]
    public void Objects_built_by_a_scene_belong_to_that_scene()
    {
        using var w = new World(s => s
            .Add("Main", _ => World.Make("m"))
            .Add("Level", _ => World.Make("l")));
        Scenes.LoadAsync("Level");
        w.Step();
        Assert.Equal("Main", SceneObject.Find("m")!.scene!.name);
        Assert.Equal("Level", SceneObject.Find("l")!.scene!.name);
        // Loading Level adds it beside Main, which stays both loaded and active.
        Assert.Equal("Main", Scenes.Active!.name);
        Assert.Equal(["Main", "Level"], Scenes.Loaded.Select(s => s.name));
    }

    // Rule 5: Destroy at the end of the frame; OnDisable (if enabled) then OnDestroy, object then children, in hierarchy order.
    [Fact]
    public void Destroy_runs_OnDisable_then_OnDestroy_over_the_hierarchy_at_the_end_of_the_frame()
    {
        using var w = new World();
        var root = World.Make("root");
        root.AddComponent<Rec>();
        root.AddComponent<RecB>();
        var c1 = World.Make("c1", root.transform);
        // Disabled after it has woken, so it is due OnDestroy but no OnDisable.
        c1.AddComponent<Rec>().enabled = false;
        var g1 = World.Make("g1", c1.transform);
        g1.AddComponent<Rec>();
        var c2 = World.Make("c2", root.transform);
        c2.AddComponent<Rec>();
        // Inactive from creation, so it never wakes, and the expected list holds no entry for it.
        var never = World.Make("never", root.transform, active: false);
        never.AddComponent<Rec>();
        w.Step();
        w.Journal.Clear();
        root.GetComponent<Rec>()!.OnUpdateDo = r => SceneObject.Destroy(r.sceneObject);
        var frame = w.StepAndRecord();
        // Within one object every component gets OnDisable before the first OnDestroy, and only
        // then does the next object follow. Since the rest of the frame is compared, nothing may
        // be recorded after the destruction.
        Assert.Equal(
            ["root.OnDisable", "root/B.OnDisable", "root.OnDestroy", "root/B.OnDestroy", "c1.OnDestroy", "g1.OnDisable", "g1.OnDestroy", "c2.OnDisable", "c2.OnDestroy"],
            frame.SkipWhile(e => e != "root.OnDisable"));
        // Every hook of this frame still ran for the object: it leaves only at the end.
        Assert.Contains("c2.LateUpdate", frame);
        Assert.False(root.Exists());
        Assert.False(g1.Exists());
        Assert.Empty(w.StepAndRecord());
    }

    // Rule 6: deactivating an object stops its routines; disabling the behaviour does not.
    [Theory]
    [InlineData("disable", true)]
    [InlineData("deactivate", false)]
    [InlineData("deactivateParent", false)]
    public void Deactivation_stops_routines_and_disabling_does_not(string action, bool keepsRunning)
    {
        using var w = new World();
        var parent = World.Make("p");
        var host = World.Make("h", parent.transform).AddComponent<Host>();
        var ticks = 0;
        var routine = host.StartRoutine(Count());
        w.Step();
        switch (action)
        {
            case "disable": host.enabled = false; break;
            case "deactivate": host.sceneObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }

        // The baseline is taken after the action, so ticks from starting the routine and from the
        // first step do not matter.
        var before = ticks;
        w.Step(3);
        Assert.Equal(keepsRunning, routine.IsRunning);
        // A running routine resumes once a frame, so three steps add exactly three ticks.
        Assert.Equal(keepsRunning ? before + 3 : before, ticks);

        // Reactivation does not bring a stopped routine back.
        host.enabled = true;
        host.sceneObject.SetActive(true);
        parent.SetActive(true);
        w.Step();
        Assert.Equal(keepsRunning, routine.IsRunning);

        // The loop has no end of its own, so IsRunning can turn false only when something stops
        // the routine.
        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
