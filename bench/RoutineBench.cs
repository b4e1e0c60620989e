/*
 * Compares a frame step that resumes 300 engine-driven routines with a bare loop calling MoveNext
 * on 300 enumerators. Setup builds both sets and steps ten frames, which keeps starting the
 * routines out of the measurement. The Yield parameter changes only what the engine's routines
 * yield.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>The resume of 300 routines that yield in a loop, within one frame step.</summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class RoutineBench
{
    private const int Count = 300;
    private Runtime _runtime = null!;
    private IEnumerator[] _bare = null!;

    public sealed class Owner : Behaviour
    {
        public int Ticks;

        public IEnumerator Nulls()
        {
            // The loop has no exit, so an enumerator can be resumed by any number of invocations
            // without running out.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator Seconds()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(0f);
            }
        }
    }

    [Params("null", "seconds")]
    public string Yield { get; set; } = "null";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWorld.Create();
        _bare = new IEnumerator[Count];
        for (var i = 0; i < Count; i++)
        {
            var owner = new SceneObject("r" + i).AddComponent<Owner>();
            owner.StartRoutine(Yield == "null" ? owner.Nulls() : owner.Seconds());
            // The baseline uses Nulls for both Yield values, and these owners are created directly
            // instead of through AddComponent.
            _bare[i] = new Owner().Nulls();
        }

        for (var i = 0; i < 10; i++)
        {
            _runtime.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void BareMoveNext()
    {
        var bare = _bare;
        for (var i = 0; i < bare.Length; i++)
        {
            bare[i].MoveNext();
        }
    }

    [Benchmark]
    public void StepWithRoutines() => _runtime.Step(1f / 60f);
}
