using System.Collections;

namespace PoseParty.Engine.Tests;

/// <summary>One runtime is one world: two of them in one process share no waits, randomness or object ids.</summary>
public sealed class RuntimeOwnershipTests
{
    [Fact]
    public void Two_runtimes_stepping_in_one_process_keep_their_own_waits_randomness_and_ids()
    {
        using var a = new World();
        using var b = new World();
        var reference = new Random(GameRandom.DefaultSeed);
        var expected = new[] { reference.Next(0, 1000), reference.Next(0, 1000), reference.Next(0, 1000) };

        a.Runtime.MakeCurrent();
        var idA = World.Make("a1").GetInstanceID();
        var hostA = World.Make("a").AddComponent<Host>();
        hostA.StartRoutine(Timed("a"));
        var drawsA = new List<int> { GameRandom.Range(0, 1000) };

        b.Runtime.MakeCurrent();
        var idB = World.Make("b1").GetInstanceID();
        var hostB = World.Make("b").AddComponent<Host>();
        hostB.StartRoutine(Timed("b"));
        var drawsB = new List<int> { GameRandom.Range(0, 1000) };
        World.Make("b2");
        World.Make("b3");

        // Interleaved: each world's frames, draws and new objects go on from its own state only.
        for (var frame = 0; frame < 8; frame++)
        {
            a.Runtime.Step(0.125f);
            b.Runtime.Step(0.25f);
        }

        a.Runtime.MakeCurrent();
        drawsA.Add(GameRandom.Range(0, 1000));
        drawsA.Add(GameRandom.Range(0, 1000));
        var nextA = World.Make("a2").GetInstanceID();
        b.Runtime.MakeCurrent();
        drawsB.Add(GameRandom.Range(0, 1000));
        drawsB.Add(GameRandom.Range(0, 1000));

        Assert.Equal(expected, drawsA);
        Assert.Equal(expected, drawsB);
        Assert.Equal(idA, idB);
        // a1 and a with their transforms, and the Host: the next id in world A ignores the objects made in B since.
        Assert.Equal(idA + 5, nextA);
        // The same 1 s wait ends after 8 frames at 0.125 s and 4 frames at 0.25 s, each world by its own clock.
        Assert.Equal(["a@8"], a.Entries);
        Assert.Equal(["b@4", "b@8"], b.Entries);

        static IEnumerator Timed(string name)
        {
            var wait = Wait.Seconds(1f);
            while (true)
            {
                yield return wait;
                Journal.Add($"{name}@{Time.frameCount}");
            }
        }
    }
}
