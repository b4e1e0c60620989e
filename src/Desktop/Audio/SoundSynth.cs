namespace PoseParty.Desktop;

/// <summary>
/// Makes the game's sounds from maths at start-up, so the project ships no audio files: short tones with soft
/// envelopes for the cues, and a quiet chord loop per stage. Mono 16-bit PCM.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    private const float Tau = MathF.PI * 2f;

    /// <summary>The samples of a one-shot cue; unknown names give a short click.</summary>
    public static short[] Cue(string name) => name switch
    {
        "tap" => Render(0.12f, t => Glide(t, 0.12f, 660f, 990f) * Decay(t, 0.12f, 6f) * 0.5f),
        "pick" => Render(0.07f, t => Triangle(t * 520f) * Decay(t, 0.07f, 5f) * 0.35f),
        "snap" => Render(0.22f, t => (Sine(t * 880f) + 0.6f * Sine(t * 1320f) * Step(t, 0.05f)) * Decay(t, 0.22f, 5f) * 0.4f),
        "perform" => Render(0.42f, t => Notes(t, 0.09f, 523.25f, 659.25f, 783.99f, 1046.5f) * 0.4f),
        "right" => Render(1.0f, t => (Notes(t, 0.11f, 523.25f, 659.25f, 783.99f, 1046.5f) * Step(0.44f - t, 0f)
                                      + Chord(t - 0.44f, 523.25f, 659.25f, 783.99f) * Step(t, 0.44f) * Decay(t - 0.44f, 0.56f, 3f)) * 0.4f),
        "wrong" => Render(0.65f, t => Saw(Glide(t, 0.65f, 311f, 185f, phaseOnly: true)) * Decay(t, 0.65f, 2.5f) * 0.22f),
        "shutter" => Render(0.14f, t => (Noise(t) * Decay(t, 0.05f, 4f) + Noise(t * 1.7f) * Decay(t - 0.07f, 0.07f, 4f)) * 0.45f),
        // A garment going on: a soft swish rising into a bright tick.
        "garment" => Render(0.2f, t => ((Noise(t) * 0.5f * Decay(t, 0.12f, 3f)) + (Sine(t * 1568f) * Step(t, 0.1f) * Decay(t - 0.1f, 0.1f, 5f))) * 0.35f),
        // The walk begins: a deep beat and a rising fifth.
        "walk" => Render(0.5f, t => ((Glide(t, 0.5f, 65f, 45f) * Decay(t, 0.5f, 4f)) + (Notes(t, 0.12f, 392f, 587.33f) * 0.5f)) * 0.45f),
        // The finale: shutter clicks over a bright chord.
        "finale" => Render(1.1f, t => ((Chord(t, 523.25f, 659.25f, 783.99f) * Decay(t, 1.1f, 2.5f) * 0.6f)
                                       + (Noise(t) * (Decay(t, 0.05f, 4f) + Decay(t - 0.3f, 0.05f, 4f) + Decay(t - 0.55f, 0.05f, 4f)) * 0.5f)) * 0.4f),
        "star" => Render(0.3f, t => ((Glide(t, 0.3f, 1046.5f, 1568f) * 0.7f) + (0.3f * Sine(t * 3136f) * Step(t, 0.06f)))
                                    * Decay(t, 0.3f, 4f) * 0.35f),
        // A button going down: a short soft tick, lower than the click that answers the choice.
        "press" => Render(0.05f, t => (Sine(t * 740f) + (0.4f * Noise(t) * Decay(t, 0.012f, 4f))) * Decay(t, 0.05f, 6f) * 0.4f),
        "coin" => Render(0.16f, t => Sine(t * (t < 0.05f ? 1318.5f : 1760f)) * Decay(t, 0.16f, 6f) * 0.35f),
        _ => Render(0.04f, t => Sine(t * 1200f) * Decay(t, 0.04f, 5f) * 0.5f),
    };

    /// <summary>A seamless music loop for a stage: a bass line, a soft pad and a light shaker, about 8.7 seconds.</summary>
    public static short[] MusicLoop(string name)
    {
        // Chord roots per bar (four bars); each stage gets its own progression and tempo.
        var (bpm, roots) = name switch
        {
            "music_neon" => (118f, new[] { 110f, 87.31f, 130.81f, 98f }),
            "music_studio" => (104f, new[] { 130.81f, 110f, 87.31f, 98f }),
            "music_runway" => (124f, new[] { 98f, 130.81f, 110f, 87.31f }),
            _ => (110f, new[] { 87.31f, 98f, 110f, 130.81f }),
        };
        var beat = 60f / bpm;
        var bar = beat * 4f;
        var length = bar * roots.Length;
        return Render(length, t =>
        {
            var barIndex = Math.Min(roots.Length - 1, (int)(t / bar));
            var root = roots[barIndex];
            var inBeat = t % beat;
            var inHalf = t % (beat / 2f);
            var bass = Sine(t * root) * Decay(inBeat, beat, 3f) * 0.55f;
            var pad = (Sine(t * root * 2f) + Sine(t * root * 2.5198f) + Sine(t * root * 2.9966f)) * 0.09f;
            var shaker = Noise(t) * Decay(inHalf, beat / 2f, 30f) * 0.05f;
            // The loop fades in and out over a few milliseconds at its ends so the seam never clicks.
            var edge = MathF.Min(1f, MathF.Min(t, length - t) / 0.01f);
            return (bass + pad + shaker) * 0.35f * edge;
        });
    }

    /// <summary>A whole RIFF/WAVE file of the samples (what the music stream reads from memory).</summary>
    public static byte[] Wav(short[] samples)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in samples)
        {
            w.Write(s);
        }

        return bytes;
    }

    private static short[] Render(float seconds, Func<float, float> signal)
    {
        var count = Math.Max(1, (int)(seconds * SampleRate));
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var v = Math.Clamp(signal(i / (float)SampleRate), -1f, 1f);
            samples[i] = (short)(v * short.MaxValue);
        }

        return samples;
    }

    private static float Sine(float cycles) => MathF.Sin(cycles * Tau);

    private static float Triangle(float cycles) => 1f - 4f * MathF.Abs((cycles % 1f) - 0.5f);

    private static float Saw(float cycles) => 2f * (cycles % 1f) - 1f;

    private static float Step(float t, float from) => t >= from ? 1f : 0f;

    private static float Noise(float t)
    {
        var n = (uint)(t * SampleRate) * 747796405u + 2891336453u;
        n = ((n >> (int)((n >> 28) + 4)) ^ n) * 277803737u;
        return ((n >> 22) ^ n) / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A quick attack, then an exponential fall to silence at the end.</summary>
    private static float Decay(float t, float length, float speed)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        var attack = MathF.Min(1f, t / 0.004f);
        var tail = MathF.Min(1f, (length - t) / 0.01f);
        return attack * tail * MathF.Exp(-speed * t / length);
    }

    /// <summary>A sine whose pitch slides from one frequency to another (or the slid phase alone).</summary>
    private static float Glide(float t, float length, float from, float to, bool phaseOnly = false)
    {
        var k = (to - from) / length;
        var phase = from * t + 0.5f * k * t * t;
        return phaseOnly ? phase : Sine(phase);
    }

    private static float Notes(float t, float each, params float[] frequencies)
    {
        var index = (int)(t / each);
        if (index >= frequencies.Length)
        {
            index = frequencies.Length - 1;
        }

        var local = t - index * each;
        var length = index == frequencies.Length - 1 ? each * 2.5f : each;
        return Sine(t * frequencies[index]) * Decay(local, length, 3f);
    }

    private static float Chord(float t, params float[] frequencies)
    {
        var sum = 0f;
        foreach (var f in frequencies)
        {
            sum += Sine(t * f);
        }

        return sum / frequencies.Length;
    }
}
