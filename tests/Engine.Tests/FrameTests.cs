/*
 * Checks what happens inside one frame and in which order: fixed steps, input, Start, updates,
 * routines, systems, drawing, destroys and scene loads. Further tests cover how frame time is
 * capped, scaled and split into fixed steps, and what an exception or a switched-off behaviour
 * does to the rest of the frame. The tests step a World with a chosen delta and then compare the
 * journal, the Time values or a counter. Hooks run in creation order here, which several expected
 * lists depend on.
 */
namespace PoseParty.Engine.Tests;

public sealed class FrameTests
{
    /// <summary>
    /// Records like Rec and also starts a routine with two waits. The null wait ends after the
    /// updates of the frame, and EndOfFrame ends after drawing.
    /// </summary>
    private sealed class Driver : Rec
    {
        protected override void Awake()
        {
            base.Awake();
            StartRoutine(Routines.Logging("routine", null, Wait.EndOfFrame));
        }
    }

    /// <summary>
    /// Journals just its removal, so the victim adds no Start or Update entries to the frame under
    /// test.
    /// </summary>
    private sealed class DestroyProbe : Behaviour
    {
        protected override void OnDisable() => Journal.Add("victim.OnDisable");

        protected override void OnDestroy() => Journal.Add("victim.OnDestroy");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var w = new World(s => s
            .Add("Main", _ =>
            {
                World.Make("a").AddComponent<RecFixed>();
                World.Make("victim").AddComponent<DestroyProbe>();
            })
            .Add("Second", _ => World.Make("second").AddComponent<Rec>()));
        // Made before recording begins, so its Awake and the start of its routine are not in the
        // expected list.
        var driver = World.Make("d").AddComponent<Driver>();
        // Asking for the system puts it into the runtime, which is where the "sys." entries come
        // from.
        w.Runtime.GetSystem<RecSystem>();
        w.Runtime.Host = new RecHost();
        driver.OnUpdateDo = r =>
        {
            // Runs once, so the second recorded frame does not repeat the destroy and the load.
            r.OnUpdateDo = null;
            SceneObject.Destroy(SceneObject.Find("victim"));
            Scenes.LoadAsync("Second");
        };

        // One fixed step of 0.02 s in this frame.
        var frame = w.StepAndRecord(delta: 0.02f, input: new RecInput());
        // The fixed phase comes first and shows just the system, because "a" has not started yet.
        // Destroys come before scene loads, and both follow the end-of-frame routine.
        Assert.Equal(
        [
            "sys.Fixed", "input.Read", "a.Start", "d.Start", "a.Update", "d.Update", "routine:1@1",
            "sys.Tweens", "sys.Animation", "a.LateUpdate", "d.LateUpdate", "sys.BeforeDraw", "host.Draw", "routine:2@1",
            "victim.OnDisable", "victim.OnDestroy", "second.Awake", "second.OnEnable",
        ], frame);

        // Started now, so FixedUpdate runs from the next fixed step on; the loaded scene starts next frame.
        var next = w.StepAndRecord(delta: 0.02f);
        Assert.Equal(["a.FixedUpdate", "sys.Fixed", "second.Start", "a.Update", "d.Update", "second.Update"], next.Take(6));
    }

    /// <summary>
    /// Time left over from one frame carries into the next. With 0.3125 s per frame and steps of
    /// 0.125 s, the first frame runs 2 steps and keeps 0.0625; the second has 0.375 and runs 3. In
    /// the last row 1 s is cut to 1/3 s, giving 2 steps with about 0.083 left, then 3.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.25f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.3125f, 0.125f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.25f, 0.25f, new[] { 1, 1, 1 })]
    [InlineData(1f, 0.125f, new[] { 2, 3, 3 })] // capped at 1/3 s
    public void Fixed_steps_per_frame_follow_the_accumulated_scaled_time(float delta, float fixedDelta, int[] expected)
    {
        using var w = new World();
        Time.fixedDeltaTime = fixedDelta;
        var counter = World.Make("c").AddComponent<FixedCounter>();
        // FixedUpdate needs a started behaviour. A frame of zero length runs Start without adding
        // any time to the accumulator.
        w.Step(delta: 0f); // start pass
        var counts = new List<int>();
        foreach (var _ in expected)
        {
            counter.Count = 0;
            w.Step(delta: delta);
            counts.Add(counter.Count);
        }

        Assert.Equal(expected, counts);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        public float SeenDelta;

        protected override void FixedUpdate()
        {
            Count++;
            SeenDelta = Time.deltaTime;
        }
    }

    [Fact]
    public void Inside_a_fixed_step_deltaTime_is_the_fixed_step()
    {
        using var w = new World();
        var counter = World.Make("c").AddComponent<FixedCounter>();
        // Two frames are needed: the counter starts in the first, after its fixed phase, and gets
        // its fixed steps in the second.
        w.Step(2, delta: 0.1f);
        Assert.Equal(0.02f, counter.SeenDelta);
        // Once the fixed steps are over, deltaTime is back to the frame's own value.
        Assert.Equal(0.1f, Time.deltaTime, 6);
    }

    /// <summary>
    /// The cap of 1/3 s applies before the scale: 1 s at scale 0.5 becomes 1/6 s, while 0.25 s at
    /// scale 2 gives 0.5 s, above the cap. A negative or NaN delta counts as zero, and the frame is
    /// still counted.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.25f, 0.125f, 0.25f)]
    [InlineData(1f, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(0.5f, 1f, 1f / 6f, 1f / 3f)]
    [InlineData(0f, 0.25f, 0f, 0.25f)]
    [InlineData(2f, 0.25f, 0.5f, 0.25f)]
    [InlineData(1f, -1f, 0f, 0f)]
    [InlineData(1f, float.NaN, 0f, 0f)]
    public void Time_is_capped_and_scaled(float scale, float frameDelta, float delta, float unscaled)
    {
        using var w = new World();
        Time.timeScale = scale;
        w.Step(3, delta: frameDelta);
        Assert.Equal(delta, Time.deltaTime, 6);
        Assert.Equal(unscaled, Time.unscaledDeltaTime, 6);
        Assert.Equal(3 * delta, Time.time, 5);
        Assert.Equal(3 * unscaled, Time.unscaledTime, 5);
        Assert.Equal(3, Time.frameCount);
    }

    /// <summary>
    /// A negative scale reads back as 0, so scaled time can stop but not run backwards.
    /// </summary>
    [Fact]
    public void A_negative_time_scale_stops_time()
    {
        using var w = new World();
        Time.timeScale = -2f;
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// An exception costs the failing hook its own call; the other object still gets Update and
    /// LateUpdate in the same frame.
    /// </summary>
    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var w = new World();
        var a = World.Make("a").AddComponent<Rec>();
        var b = World.Make("b").AddComponent<Rec>();
        a.OnUpdateDo = _ => throw new InvalidOperationException("boom in a");
        var frame = w.StepAndRecord();
        Assert.Contains("b.Update", frame);
        Assert.Contains("b.LateUpdate", frame);
        Assert.True(w.Logs.Contains("boom in a", LogLevel.Error));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivateParent")]
    public void A_behaviour_switched_off_during_Update_gets_no_more_hooks_that_frame(string how)
    {
        using var w = new World();
        var a = World.Make("a").AddComponent<Rec>();
        var parent = World.Make("p");
        var b = World.Make("b", parent.transform).AddComponent<Rec>();
        var c = World.Make("c").AddComponent<Rec>();
        w.Step();
        // "a" was made first, so its Update switches "b" off before b's turn comes.
        a.OnUpdateDo = _ =>
        {
            switch (how)
            {
                case "disable": b.enabled = false; break;
                case "deactivate": b.sceneObject.SetActive(false); break;
                default: parent.SetActive(false); break;
            }
        };
        // OnDisable runs at once, inside a's Update, and not at the end of the frame. After that
        // "b" gets neither Update nor LateUpdate.
        Assert.Equal(["a.Update", "b.OnDisable", "c.Update", "a.LateUpdate", "c.LateUpdate"], w.StepAndRecord());
        a.OnUpdateDo = null;
        // Undoes all three ways of switching off, whichever one was used. The OnEnable this causes
        // falls between the frames and so is not in the next list.
        b.enabled = true;
        b.sceneObject.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(["a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"], w.StepAndRecord());
    }

    /// <summary>
    /// Repeated requests give the same system within a runtime, but a later runtime gets a new one,
    /// so no system state passes between them.
    /// </summary>
    [Fact]
    public void A_system_is_one_per_runtime()
    {
        RecSystem first;
        using (var w = new World())
        {
            first = w.Runtime.GetSystem<RecSystem>();
            Assert.Same(first, w.Runtime.GetSystem<RecSystem>());
        }

        using var w2 = new World();
        Assert.NotSame(first, w2.Runtime.GetSystem<RecSystem>());
    }
}
