/*
 * Builds a chain of six nested transforms and reads the leaf's world position, either with nothing
 * changed or just after the root was moved. The difference shows what a change at the top costs a
 * reader at the bottom.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PoseParty.Engine;

namespace PoseParty.Bench;

/// <summary>World-position reads at the leaf of a 6-deep hierarchy, cached and after the root moved.</summary>
[MemoryDiagnoser]
public class TransformBench
{
    private Runtime _runtime = null!;
    private Transform _root = null!;
    private Transform _leaf = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchWorld.Create();
        _root = new SceneObject("d0").transform;
        var t = _root;
        // Starts at 1 because d0 already exists; each new object becomes the parent of the next.
        for (var i = 1; i < 6; i++)
        {
            t = new SceneObject("d" + i, t).transform;
            t.localPosition = new Vector3(0, 1, 0);
            t.localRotation = MathUtil.FromEuler(0, 15, 0);
        }

        _leaf = t;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 CachedRead() => _leaf.position;

    [Benchmark]
    public Vector3 ReadAfterRootMoved()
    {
        // The growing offset gives the root a new position, not the one it already holds.
        _x += 0.001f;
        _root.localPosition = new Vector3(_x, 0, 0);
        return _leaf.position;
    }
}
