namespace PoseParty.Engine;

/// <summary>Easing curves; <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear = 0,
    /// <summary>Slow start (sine).</summary>
    InSine,
    /// <summary>Slow end (sine).</summary>
    OutSine,
    /// <summary>Slow start and end (sine).</summary>
    InOutSine,
    /// <summary>Slow start (square).</summary>
    InQuad,
    /// <summary>Slow end (square); the default.</summary>
    OutQuad,
    /// <summary>Slow start and end (square).</summary>
    InOutQuad,
    /// <summary>Slow start (cube).</summary>
    InCubic,
    /// <summary>Slow end (cube).</summary>
    OutCubic,
    /// <summary>Slow start and end (cube).</summary>
    InOutCubic,
    /// <summary>Slow start (fourth power).</summary>
    InQuart,
    /// <summary>Slow end (fourth power).</summary>
    OutQuart,
    /// <summary>Slow start and end (fourth power).</summary>
    InOutQuart,
    /// <summary>Slow start (fifth power).</summary>
    InQuint,
    /// <summary>Slow end (fifth power).</summary>
    OutQuint,
    /// <summary>Slow start and end (fifth power).</summary>
    InOutQuint,
    /// <summary>Very slow start (exponential).</summary>
    InExpo,
    /// <summary>Very slow end (exponential).</summary>
    OutExpo,
    /// <summary>Very slow start and end (exponential).</summary>
    InOutExpo,
    /// <summary>Slow start (circular).</summary>
    InCirc,
    /// <summary>Slow end (circular).</summary>
    OutCirc,
    /// <summary>Slow start and end (circular).</summary>
    InOutCirc,
    /// <summary>Backs up a little before going.</summary>
    InBack,
    /// <summary>Overshoots a little before settling.</summary>
    OutBack,
    /// <summary>Backs up at the start and overshoots at the end.</summary>
    InOutBack,
    /// <summary>Winds up with growing springy swings.</summary>
    InElastic,
    /// <summary>Settles with fading springy swings.</summary>
    OutElastic,
    /// <summary>Springy swings at both ends.</summary>
    InOutElastic,
    /// <summary>Bounces at the start.</summary>
    InBounce,
    /// <summary>Bounces at the end, like a dropped ball.</summary>
    OutBounce,
    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}

/// <summary>The easing functions: progress in [0, 1] to eased progress, exactly 0 at 0 and 1 at 1.</summary>
public static class Eases
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>Eased value of t (clamped to [0, 1]); back and elastic curves overshoot in between.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Pow(-2f * t + 2f, 2) * 0.5f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Pow(-2f * t + 2f, 3) * 0.5f);
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(-2f * t + 2f, 4) * 0.5f);
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(-2f * t + 2f, 5) * 0.5f);
            case Ease.InExpo:
                return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) * 0.5f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) * 0.5f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) * 0.5f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) * 0.5f;
            case Ease.InBack:
                return (BackC3 * t * t * t) - (BackC1 * t * t);
            case Ease.OutBack:
                return 1f + (BackC3 * Pow(t - 1f, 3)) + (BackC1 * Pow(t - 1f, 2));
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * (((BackC2 + 1f) * 2f * t) - BackC2) * 0.5f
                    : ((Pow((2f * t) - 2f, 2) * (((BackC2 + 1f) * ((t * 2f) - 2f)) + BackC2)) + 2f) * 0.5f;
            case Ease.InElastic:
                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticC4)) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) * 0.5f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) * 0.5f) + 1f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (1f + OutBounce((2f * t) - 1f)) * 0.5f;
            default:
                return 1f - ((1f - t) * (1f - t));
        }
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    private static float Pow(float v, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
        {
            r *= v;
        }

        return r;
    }
}
