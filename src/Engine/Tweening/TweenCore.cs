/*
 * Holds the state of one tween and the arithmetic that turns progress into a written value. A core
 * is filled in when it is rented. Begin then captures the start value once, after any delay, and
 * Apply can run only after that, because it blends from what Begin stored. Shakes take a separate
 * path: Begin also builds a list of random offsets, and Apply walks along it. Reset wipes the core
 * for its next use and changes its version, which cuts off handles to the finished run.
 */
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Selects which fields Begin reads and Apply writes, so a kind that animates something needs a
/// case in both. Delay has none in either: it only lets time pass until OnComplete.
/// </summary>
internal enum TweenKind
{
    Float,
    Vector3,
    Color,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    ShakePosition,
    Delay,
}

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo = 1,
}

/// <summary>The pooled state of one tween. Handles reach it through <see cref="Tween"/> and its version.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Compared with the number stored in a handle; Reset raises it, so handles from an earlier run
    /// stop matching.
    /// </summary>
    public int Version = 1;
    /// <summary>
    /// Clearing this only marks the tween as ended. The core stays in the active list until the
    /// next Compact.
    /// </summary>
    public bool Alive;
    public bool Paused;
    public bool Started;
    public TweenKind Kind;
    public object? Target;
    /// <summary>
    /// Target when it is an EngineObject, otherwise null. Kills compare Target; only this field is
    /// checked for destruction.
    /// </summary>
    public EngineObject? LifeTarget;
    public Transform? Transform;
    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<Vector3>? VectorGet;
    public Action<Vector3>? VectorSet;
    public Func<Color>? ColorGet;
    public Action<Color>? ColorSet;
    /// <summary>
    /// One layout serves several kinds: a float sits in X, a vector in X, Y and Z, a colour in X to
    /// W as r, g, b, a. Rotations use RotFrom and RotTo instead.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Quaternion RotFrom;
    public Quaternion RotTo;
    public float Duration;
    public float DelayLeft;
    public float Elapsed;
    /// <summary>
    /// Either -1 for endless or at least 1.
    /// </summary>
    public int Loops = 1;
    public int CompletedLoops;
    public LoopType LoopType;
    public Ease Ease = Tweens.DefaultEase;
    public bool Realtime = Tweens.DefaultRealtime;
    /// <summary>
    /// Read only when Realtime is true; a tween on scaled time ignores it.
    /// </summary>
    public bool StopsWhilePaused;
    public Action? OnComplete;
    public Action? OnUpdate;

    public Vector3 ShakeStrength;
    public int ShakeVibrato;
    public float ShakeRandomness;
    public bool ShakeSnapping;
    public bool ShakeFadeOut;
    /// <summary>
    /// Grows when a shake needs more room and is kept across reuse, so only indexes 0 to
    /// ShakeSegments belong to the current shake.
    /// </summary>
    public Vector3[] ShakePoints = new Vector3[16];
    public int ShakeSegments;

    /// <summary>
    /// Raising the version makes old handles inert before the core is rented again. Dropping
    /// delegates and targets keeps the pool from holding them in memory. Kind and the remaining
    /// shake settings may stay, since renting or starting a shake overwrites them.
    /// </summary>
    public void Reset()
    {
        Version++;
        Alive = false;
        Paused = false;
        Started = false;
        Target = null;
        LifeTarget = null;
        Transform = null;
        FloatGet = null;
        FloatSet = null;
        VectorGet = null;
        VectorSet = null;
        ColorGet = null;
        ColorSet = null;
        From = default;
        To = default;
        RotFrom = Quaternion.Identity;
        RotTo = Quaternion.Identity;
        Duration = 0f;
        DelayLeft = 0f;
        Elapsed = 0f;
        Loops = 1;
        CompletedLoops = 0;
        LoopType = LoopType.Restart;
        Ease = Tweens.DefaultEase;
        Realtime = Tweens.DefaultRealtime;
        StopsWhilePaused = false;
        OnComplete = null;
        OnUpdate = null;
        ShakeStrength = default;
        ShakeSegments = 0;
    }

    /// <summary>
    /// A component also counts as gone when only its scene object has been destroyed. Without a
    /// LifeTarget the tween is never ended this way.
    /// </summary>
    public bool TargetGone
    {
        get
        {
            var t = LifeTarget;
            if (t is null)
            {
                return false;
            }

            return t.IsDestroyed || (t is Component { _sceneObject: { IsDestroyed: true } });
        }
    }

    /// <summary>Reads the start values the moment the tween begins (after its delay).</summary>
    public void Begin()
    {
        Started = true;
        switch (Kind)
        {
            case TweenKind.Float:
                From = new Vector4(FloatGet!(), 0f, 0f, 0f);
                break;
            case TweenKind.Vector3:
                From = new Vector4(VectorGet!(), 0f);
                break;
            case TweenKind.Color:
                var c = ColorGet!();
                From = new Vector4(c.r, c.g, c.b, c.a);
                break;
            case TweenKind.Position:
                From = new Vector4(Transform!.position, 0f);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(Transform!.localPosition, 0f);
                break;
            case TweenKind.Rotation:
                RotFrom = Transform!.rotation;
                break;
            case TweenKind.LocalRotation:
                RotFrom = Transform!.localRotation;
                break;
            case TweenKind.Scale:
                From = new Vector4(Transform!.localScale, 0f);
                break;
            case TweenKind.ShakePosition:
                From = new Vector4(Transform!.localPosition, 0f);
                BuildShake();
                break;
        }
    }

    /// <summary>Applies the value at progress p of a loop (0..1, before easing).</summary>
    public void Apply(float p, bool backwards)
    {
        // Mirrored before easing, so a backward loop retraces the forward curve: with InQuad, p =
        // 0.25 becomes 0.75 and eases to 0.5625.
        if (backwards)
        {
            p = 1f - p;
        }

        // A shake eases its progress in its own case below. For other kinds e can leave 0..1 with
        // back and elastic curves, and the blends then run past the end: from 0 to 10, e = 1.1
        // gives 11.
        var e = Kind == TweenKind.ShakePosition ? p : Eases.Evaluate(Ease, p);
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSet!(e == 1f ? To.X : From.X + ((To.X - From.X) * e));
                break;
            case TweenKind.Vector3:
                VectorSet!(Lerp3(e));
                break;
            case TweenKind.Color:
                var v = e == 1f ? To : Vector4.Lerp(From, To, e);
                ColorSet!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            case TweenKind.Position:
                Transform!.position = Lerp3(e);
                break;
            case TweenKind.LocalPosition:
                Transform!.localPosition = Lerp3(e);
                break;
            case TweenKind.Rotation:
                Transform!.rotation = e == 1f ? RotTo : Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.LocalRotation:
                Transform!.localRotation = e == 1f ? RotTo : Quaternion.Slerp(RotFrom, RotTo, e);
                break;
            case TweenKind.Scale:
                Transform!.localScale = Lerp3(e);
                break;
            case TweenKind.ShakePosition:
                ApplyShake(Eases.Evaluate(Ease, p));
                break;
        }
    }

    private Vector3 Lerp3(float e)
    {
        var a = new Vector3(From.X, From.Y, From.Z);
        var b = new Vector3(To.X, To.Y, To.Z);

        // The end value lands exactly, not within rounding of it.
        return e == 1f ? b : a + ((b - a) * e);
    }

    /// <summary>
    /// A shake is a path through random offsets that zigzag from one side to the other (each turn deviating by up
    /// to the randomness in degrees), shrinking towards the end when it fades out, and ending at offset zero.
    /// </summary>
    private void BuildShake()
    {
        // Vibrato 10 over 0.5 s gives 5 segments. At least 2 are needed so that one swing lies
        // between the two zero ends.
        var segments = Math.Max(2, (int)MathF.Round(ShakeVibrato * Duration));
        if (ShakePoints.Length < segments + 1)
        {
            ShakePoints = new Vector3[segments + 1];
        }

        ShakeSegments = segments;
        ShakePoints[0] = Vector3.Zero;
        ShakePoints[segments] = Vector3.Zero;
        var dir = GameRandom.OnUnitSphere;
        for (var i = 1; i < segments; i++)
        {
            // With 5 segments the inner points scale by 0.8, 0.6, 0.4 and 0.2.
            var fade = ShakeFadeOut ? (float)(segments - i) / segments : 1f;
            ShakePoints[i] = dir * ShakeStrength * fade;
            // Negating sends the next swing to the opposite side before the random turn is added.
            dir = NextDirection(-dir, ShakeRandomness);
        }
    }

    private static Vector3 NextDirection(Vector3 baseDir, float randomness)
    {
        var angle = GameRandom.Range(-randomness, randomness) * MathUtil.Deg2Rad;
        if (MathF.Abs(angle) < 1e-6f)
        {
            return baseDir;
        }

        // The cross product is perpendicular to baseDir, so rotating about it turns the direction
        // by exactly the angle. If the random vector is almost parallel, the axis is near zero and
        // normalizing it would be unreliable, so the direction is kept.
        var axis = Vector3.Cross(baseDir, GameRandom.OnUnitSphere);
        if (axis.LengthSquared() < 1e-8f)
        {
            return baseDir;
        }

        return Vector3.Normalize(Vector3.Transform(baseDir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    /// <summary>
    /// Finds the segment for e and blends between its ends: with 5 segments, e = 0.5 gives s = 2.5,
    /// halfway between points 2 and 3. The clamps keep i + 1 within the path when e is 1 or an ease
    /// overshoots.
    /// </summary>
    private void ApplyShake(float e)
    {
        var n = ShakeSegments;
        var s = e * n;
        var i = Math.Clamp((int)MathF.Floor(s), 0, n - 1);
        var f = Math.Clamp(s - i, 0f, 1f);
        var offset = Vector3.Lerp(ShakePoints[i], ShakePoints[i + 1], f);
        var pos = new Vector3(From.X, From.Y, From.Z) + offset;
        if (ShakeSnapping)
        {
            pos = new Vector3(MathF.Round(pos.X), MathF.Round(pos.Y), MathF.Round(pos.Z));
        }

        // From e = 1 on, the start position is written unrounded, so snapping can't shift the
        // resting place.
        Transform!.localPosition = e >= 1f ? new Vector3(From.X, From.Y, From.Z) : pos;
    }
}
