using BenchmarkDotNet.Attributes;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>One frame over 300 behaviours with Update and LateUpdate, against a bare loop making the same calls.</summary>
/// <remarks>
/// Dynamic PGO may devirtualize and inline the calls of either loop, and which one it does varies from run to run;
/// run with DOTNET_TieredPGO=0 to compare the same virtual calls.
/// </remarks>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class FrameStepBench
{
    private const int Count = 300;
    private Runtime _runtime = null!;
    private Runtime _empty = null!;
    // Typed as the base class, as the engine holds them: a sealed element type would let the compiler turn the
    // calls into inlined direct ones, which is no longer the same virtual call.
    private Behaviour[] _workers = null!;

    public sealed class Worker : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;

        protected override void LateUpdate() => Ticks--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = BenchWorld.Create();
        _runtime = BenchWorld.Create();
        _workers = new Behaviour[Count];
        for (var i = 0; i < Count; i++)
        {
            _workers[i] = new SceneObject("w" + i).AddComponent<Worker>();
        }

        for (var i = 0; i < 10; i++)
        {
            _runtime.Step(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        var workers = _workers;
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i].InvokeUpdate();
        }

        for (var i = 0; i < workers.Length; i++)
        {
            workers[i].InvokeLateUpdate();
        }
    }

    [Benchmark]
    public void EngineStep() => _runtime.Step(1f / 60f);

    /// <summary>The frame's fixed cost with no behaviours at all.</summary>
    [Benchmark]
    public void EmptyStep() => _empty.Step(1f / 60f);
}
