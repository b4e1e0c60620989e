using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Starts tweens on the current runtime. A tween reads its start value when it begins (after its delay),
/// advances in the frame's tween phase and eases with <see cref="DefaultEase"/> unless told otherwise.
/// Tweens run on real time by default, ignoring the time scale, so paused-game screens still animate;
/// <see cref="Tween.SetUpdate"/>(false) makes one follow the scaled game time.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Tweens run on real time unless SetUpdate(false).</summary>
    public const bool DefaultRealtime = true;

    private static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>Tweens running in the current runtime.</summary>
    public static int ActiveCount => System.ActiveCount;

    /// <summary>Moves a transform's world position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenKind.Position, to, duration);

    /// <summary>Tweens the local position.</summary>
    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenKind.LocalPosition, to, duration);

    /// <summary>Turns a transform's world rotation along the shortest way.</summary>
    public static Tween Rotate(Transform transform, Quaternion to, float duration) =>
        RotationTween(transform, TweenKind.Rotation, to, duration);

    /// <summary>Turns to world Euler degrees (Z, then X, then Y), along the shortest way.</summary>
    public static Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        RotationTween(transform, TweenKind.Rotation, MathUtil.FromEuler(eulerDegrees), duration);

    /// <summary>Tweens the local rotation.</summary>
    public static Tween RotateLocal(Transform transform, Quaternion to, float duration) =>
        RotationTween(transform, TweenKind.LocalRotation, to, duration);

    /// <summary>Tweens the local rotation to Euler angles in degrees.</summary>
    public static Tween RotateLocal(Transform transform, Vector3 eulerDegrees, float duration) =>
        RotationTween(transform, TweenKind.LocalRotation, MathUtil.FromEuler(eulerDegrees), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        TransformTween(transform, TweenKind.Scale, to, duration);

    /// <summary>Tweens the local scale to a uniform scale.</summary>
    public static Tween Scale(Transform transform, float uniform, float duration) =>
        TransformTween(transform, TweenKind.Scale, new Vector3(uniform), duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake begins and ends exactly there.
    /// vibrato: shakes per second; randomness: degrees (0..180) by which each swing may turn from the last;
    /// snapping rounds positions to whole units; fadeOut shrinks the swings towards the end.
    /// </summary>
    public static Tween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = System.Rent(TweenKind.ShakePosition, duration);
        c.Transform = transform;
        c.Target = transform;
        c.LifeTarget = transform;
        c.ShakeStrength = strength;
        c.ShakeVibrato = Math.Max(1, vibrato);
        c.ShakeRandomness = Math.Clamp(randomness, 0f, 180f);
        c.ShakeSnapping = snapping;
        c.ShakeFadeOut = fadeOut;
        return new Tween(c);
    }

    /// <summary>Shakes the local position around where it starts and ends there.</summary>
    public static Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>A float from the getter's value (read when the tween begins) to a value, through the setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Float, duration);
        c.FloatGet = getter;
        c.FloatSet = setter;
        c.To = new Vector4(to, 0f, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>Tweens a vector from the getter's value (read when the tween begins) through the setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Vector3, duration);
        c.VectorGet = getter;
        c.VectorSet = setter;
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    /// <summary>Tweens a colour from the getter's value (read when the tween begins) through the setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Rent(TweenKind.Color, duration);
        c.ColorGet = getter;
        c.ColorSet = setter;
        c.To = new Vector4(to.r, to.g, to.b, to.a);
        return new Tween(c);
    }

    /// <summary>Calls the action once after the delay; on real time unless realtime is false.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool realtime = DefaultRealtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        var c = System.Rent(TweenKind.Delay, seconds);
        c.OnComplete = action;
        c.Realtime = realtime;
        return new Tween(c);
    }

    /// <summary>Calls the action once after this many real seconds of unpaused play (a pause holds the count).</summary>
    public static Tween DelayedCallUnpaused(float seconds, Action action) => DelayedCall(seconds, action).SetUpdateUnpaused();

    /// <summary>Kills every tween whose target is this object (a transform's own tweens have the transform as target).</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.KillTarget(target, complete);
    }

    /// <summary>Kills every tween (completing them when asked); returns how many.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>True when a tween runs on the target.</summary>
    public static bool IsTweening(object target) => target is not null && System.IsTweening(target);

    private static Tween TransformTween(Transform transform, TweenKind kind, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = System.Rent(kind, duration);
        c.Transform = transform;
        c.Target = transform;
        c.LifeTarget = transform;
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    private static Tween RotationTween(Transform transform, TweenKind kind, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = System.Rent(kind, duration);
        c.Transform = transform;
        c.Target = transform;
        c.LifeTarget = transform;
        c.RotTo = Quaternion.Normalize(to);
        return new Tween(c);
    }
}

/// <summary>The transform tweens as extension methods.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Tweens the world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration) => Tweens.Move(transform, to, duration);

    /// <summary>Tweens the local position.</summary>
    public static Tween TweenMoveLocal(this Transform transform, Vector3 to, float duration) => Tweens.MoveLocal(transform, to, duration);

    /// <summary>Tweens the world rotation.</summary>
    public static Tween TweenRotate(this Transform transform, Quaternion to, float duration) => Tweens.Rotate(transform, to, duration);

    /// <summary>Tweens the world rotation to Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.Rotate(transform, eulerDegrees, duration);

    /// <summary>Tweens the local rotation to Euler angles in degrees.</summary>
    public static Tween TweenRotateLocal(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Tweens.RotateLocal(transform, eulerDegrees, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) => Tweens.Scale(transform, to, duration);

    /// <summary>Tweens the local scale to a uniform scale.</summary>
    public static Tween TweenScale(this Transform transform, float uniform, float duration) => Tweens.Scale(transform, uniform, duration);

    /// <summary>Shakes the local position around where it starts and ends there.</summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.ShakePosition(transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Kills the tweens targeting this object; returns how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);
}
