/*
 * Exercises a per-runtime slot for one object of a kind, and a run-state holder, through their
 * static accessors. A FoundationRuntime has to be alive first, because Current answers for
 * whichever runtime is current. One test moves between two runtimes to check the slot's contents;
 * the other measures allocation on the test thread.
 */
using PoseParty.Engine;
using PoseParty.Game.Foundation;

namespace PoseParty.Game.Tests.Foundation;

/// <summary>The one object of a kind per runtime: kept, replaced, cleared, forgotten with its runtime, read for free.</summary>
public sealed class TheOneTests
{
    private sealed class Shop : Behaviour
    {
    }

    private sealed class Switches
    {
        public bool On;
    }

    [Fact]
    public void The_one_is_per_runtime_gone_when_destroyed_and_a_stale_clear_keeps_the_newer_one()
    {
        using var a = new FoundationRuntime();
        var first = new SceneObject("A").AddComponent<Shop>();
        TheOne<Shop>.Set(first);
        Assert.Same(first, TheOne<Shop>.Current);

        using (var b = new FoundationRuntime())
        {
            Assert.Null(TheOne<Shop>.Current);
            Assert.Same(first, TheOne<Shop>.In(a.Runtime));
        }

        // The nested runtime took over as current, so a is selected again before its slot is
        // written and read.
        a.Runtime.MakeCurrent();
        var second = new SceneObject("B").AddComponent<Shop>();
        TheOne<Shop>.Set(second);
        // The slot already holds second, so clearing with first must change nothing; an
        // unconditional clear would fail the next assertion.
        TheOne<Shop>.Clear(first);
        Assert.Same(second, TheOne<Shop>.Current);

        EngineObject.Destroy(second.sceneObject);
        a.Runtime.Step(1f / 60f);
        Assert.Null(TheOne<Shop>.Current);
    }

    [Fact]
    public void Reading_the_one_and_a_run_state_allocates_nothing()
    {
        using var rt = new FoundationRuntime();
        TheOne<Shop>.Set(new SceneObject("A").AddComponent<Shop>());
        RunState<Switches>.Current.On = true;
        var on = 0;
        // Warm-up: first-use costs such as JIT compilation fall before the baseline is read. These
        // 10 rounds also explain the final 10,010.
        for (var i = 0; i < 10; i++)
        {
            on += TheOne<Shop>.Current is not null && RunState<Switches>.Current.On ? 1 : 0;
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
        {
            on += TheOne<Shop>.Current is not null && RunState<Switches>.Current.On ? 1 : 0;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_010, on);
    }
}
