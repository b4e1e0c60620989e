using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// The game's random generator: the current runtime's, seeded from its options, so a run can be repeated exactly
/// and two runtimes never draw from one sequence.
/// </summary>
public static class GameRandom
{
    /// <summary>The seed a runtime uses when its options name none.</summary>
    public const int DefaultSeed = 12345;

    // Used only while no runtime is current (tools, static set-up).
    [ThreadStatic]
    private static Random? _detached;

    private static Random Rng => Runtime.CurrentOrNull?.Random ?? (_detached ??= new Random(DefaultSeed));

    /// <summary>Restarts the current runtime's sequence from a seed.</summary>
    public static void Seed(int seed)
    {
        if (Runtime.CurrentOrNull is { } runtime)
        {
            runtime.Random = new Random(seed);
        }
        else
        {
            _detached = new Random(seed);
        }
    }

    /// <summary>A value in [0, 1].</summary>
    public static float Value => (float)Rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)Rng.NextDouble());

    /// <summary>An int in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Rng.Next(min, maxExclusive);

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var len = v.Length();
                if (len > 1e-4f)
                {
                    return v / len;
                }
            }
        }
    }

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }
}
