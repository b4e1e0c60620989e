/*
 * Measures managed memory on the test thread: the code warms up first, reads the thread's
 * allocation counter, runs the measured part and expects a difference of zero. One test steps a
 * world of 300 scripted workers, the other moves a root and reads transforms through a six-level
 * chain. Setup, warm-up and assertions stay outside the two counter reads, since each may
 * allocate.
 */
using System.Collections;
using System.Numerics;

namespace PoseParty.Engine.Tests;

public sealed class AllocationTests
{
    private sealed class Worker : Behaviour
    {
        public int Updates;
        public float Sum;
        private Func<bool>? _ready;

        protected override void Update()
        {
            Updates++;
            Sum += transform.position.X * Time.deltaTime;
        }

        protected override void LateUpdate() => Sum -= Input.mousePosition.X;

        /// <summary>
        /// Never ends, so the routine count must stay at 300. The index spreads the scaled wait
        /// from 0.05 s (index 0) to 0.11 s (index 6), so routines don't all resume on the same
        /// frame.
        /// </summary>
        public IEnumerator Loop(int index)
        {
            while (true)
            {
                yield return null;
                yield return Wait.Seconds(0.05f + ((index % 7) * 0.01f));
                yield return Wait.Realtime(0.03f);
                yield return Wait.EndOfFrame;
                // A kept predicate: its wait description is kept by the runtime too.
                yield return Wait.Until(_ready ??= () => Updates > 0);
            }
        }
    }

    [Fact]
    public void A_running_frame_allocates_nothing_in_steady_state()
    {
        using var w = new World();
        var workers = new List<Worker>();
        for (var i = 0; i < 300; i++)
        {
            var parent = World.Make("p" + i);
            var obj = World.Make("w" + i, parent.transform);
            obj.transform.localPosition = new Vector3(i, 0, 0);
            var worker = obj.AddComponent<Worker>();
            worker.StartRoutine(worker.Loop(i));
            workers.Add(worker);
        }

        // The press falls in the 120 warm-up frames and the release in the 300 measured ones, so
        // input handling is part of the measurement.
        var input = new ScriptedInputSource().Press(10, new Vector2(3, 4)).Release(400, new Vector2(3, 4));
        w.Step(120, input: input);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300, input: input);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(300, w.Runtime.RoutineCount);
        // 120 warm-up frames plus 300 measured ones give 420 updates per worker.
        Assert.All(workers, x => Assert.Equal(420, x.Updates));
    }

    [Fact]
    public void Reading_world_positions_in_a_deep_hierarchy_allocates_nothing()
    {
        using var w = new World();
        Transform? t = null;
        var root = World.Make("d0").transform;
        t = root;
        for (var i = 1; i < 6; i++)
        {
            t = World.Make("d" + i, t).transform;
            t.localPosition = new Vector3(0, 1, 0);
            t.localRotation = MathUtil.FromEuler(0, 10, 0);
        }

        var leaf = t!;
        // This first read happens before the counter is taken, so one-time costs stay out.
        var sum = leaf.position;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Moving the root makes every level dirty, so each read walks the whole chain.
            root.localPosition = new Vector3(i, 0, 0);
            sum += leaf.position + leaf.forward;
            sum += leaf.TransformPoint(Vector3.One) + leaf.InverseTransformPoint(Vector3.One);
            _ = leaf.rotation;
            _ = leaf.lossyScale;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(999f, leaf.position.X, 3);
        // Five children each add 1 on Y, and yaw turns leave Y alone, hence 5.
        Assert.Equal(5f, leaf.position.Y, 3);
        Assert.True(float.IsFinite(sum.X));
    }
}
