using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Procedural shake for a virtual camera: the profile's channels summed, scaled by the gains, added on top
/// of the brain's pose while this camera is shown. Position noise is in the camera's own axes (units),
/// rotation noise in Euler degrees.
/// </summary>
public sealed class MultiChannelNoise : Behaviour
{
    private float _time;
    private Vector3 _seed;

    /// <summary>The noise channels; null makes no noise.</summary>
    public NoiseProfile? noiseProfile;

    /// <summary>Scales every amplitude of the profile.</summary>
    public float amplitudeGain = 1f;

    /// <summary>Scales how fast the noise runs through time.</summary>
    public float frequencyGain = 1f;

    /// <inheritdoc/>
    protected override void Awake() => ReSeed();

    /// <summary>Picks new noise offsets so that copies do not shake in step.</summary>
    public void ReSeed()
    {
        _seed = new Vector3(GameRandom.Range(0f, 100f), GameRandom.Range(0f, 100f), GameRandom.Range(0f, 100f));
        _time = 0f;
    }

    internal void Advance(float dt) => _time += dt * frequencyGain;

    /// <summary>The current offsets; zero without a profile or with zero amplitude gain.</summary>
    public void GetOffsets(out Vector3 position, out Vector3 rotationDegrees)
    {
        position = Vector3.Zero;
        rotationDegrees = Vector3.Zero;
        var p = noiseProfile;
        if (p is null || amplitudeGain == 0f)
        {
            return;
        }

        position = Sum(p.position, 0f) * amplitudeGain;
        rotationDegrees = Sum(p.orientation, 50f) * amplitudeGain;
    }

    private Vector3 Sum(NoiseChannel[]? channels, float salt)
    {
        var sum = Vector3.Zero;
        if (channels is null)
        {
            return sum;
        }

        for (var i = 0; i < channels.Length; i++)
        {
            var ch = channels[i];
            if (ch is null)
            {
                continue;
            }

            var row = salt + (i * 7.31f);
            sum += new Vector3(Axis(ch.x, _seed.X, row), Axis(ch.y, _seed.Y, row + 1.7f), Axis(ch.z, _seed.Z, row + 3.3f));
        }

        return sum;
    }

    /// <summary>Smooth noise in [-amplitude, amplitude], or a plain sine wave for a constant axis.</summary>
    private float Axis(NoiseAxis? a, float seed, float row)
    {
        if (a is null || a.amplitude == 0f)
        {
            return 0f;
        }

        var phase = _time * a.frequency;
        if (a.constant)
        {
            return a.amplitude * MathF.Sin((phase + seed) * 2f * MathF.PI);
        }

        return a.amplitude * ((Mathf.PerlinNoise(phase + seed, row) * 2f) - 1f);
    }
}
