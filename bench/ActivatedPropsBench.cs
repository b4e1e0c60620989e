using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Mathematics.OutlierDetection;
using Core.Optimization;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>
/// Runway props switched by their distance to a walker: one invocation is one frame, so the Max column is the
/// worst single frame, the one in which every prop's check falls due together.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WorstFrameConfig))]
public class ActivatedPropsBench
{
    /// <summary>One frame per measurement, nothing dropped as an outlier: the worst frame is what counts.</summary>
    private sealed class WorstFrameConfig : ManualConfig
    {
        public WorstFrameConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(60).WithIterationCount(600)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Max, StatisticColumn.P95);
        }
    }

    private const float Frame = 1f / 60f;
    private Runtime _runtime = null!;
    private Transform _walker = null!;
    private float _t;

    [Params(50, 100, 200)]
    public int Props { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWorld.Create();
        _walker = new SceneObject("Walker").transform;
        for (var i = 0; i < Props; i++)
        {
            var prop = new SceneObject("Prop" + i);
            prop.transform.position = new Vector3(i % 2 == 0 ? -1.6f : 1.6f, 0f, i * 40f / Props);
            var body = new SceneObject("Body", prop.transform);
            body.AddComponent<MeshFilter>().shape = new MeshShape { type = MeshShapeType.Capsule, radius = 0.2f, height = 1f };
            body.AddComponent<MeshRenderer>();
            var watched = prop.AddComponent<QX_Optimization_ActivatedObjectUsingNode>();
            watched.targetObject = _walker;
            watched.distanceToActivate = 6.5f;
            watched.checkInterval = 0.25f;
        }

        // Past the activators' start, with every prop checked at least once.
        for (var i = 0; i < 120; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameWithWalkerMoving() => Step();

    private void Step()
    {
        // Walks the 40 metres of props there and back, so props keep switching on and off.
        _t += Frame;
        var z = 20f - (20f * MathF.Cos(_t * 1.15f / 20f));
        _walker.position = new Vector3(0f, 0f, z);
        _runtime.Step(Frame);
    }
}
