using PoseParty.Engine;

namespace Core.Extras;

/// <summary>Keeps shaking its own position, one shake per period, for as long as it is enabled.</summary>
public class QX_Extras_ObjectVibrator : Behaviour
{
    private const int Vibrations = 10;
    private const float Randomness = 90f;

    public float strength = 0.05f;
    public float frequency = 2f;
    private Tween? _tweener;
    private float _untilNext;

    private float Duration => 1f / frequency;

    protected override void OnEnable() => _untilNext = 0f;

    // The loop runs in the frame step rather than a routine of its own, so a prop switched on and off
    // by its distance allocates nothing.
    protected override void Update()
    {
        // A frequency of 0 would mean one endless shake; such a prop stays still instead.
        if (!(frequency > 0f))
        {
            return;
        }

        _untilNext -= Time.deltaTime;
        if (_untilNext > 0f)
        {
            return;
        }

        _tweener = Tweens.ShakePosition(transform, Duration, strength, Vibrations, Randomness, snapping: false, fadeOut: true)
            .SetEase(Ease.Linear).SetUpdate(false);
        _untilNext += Duration;
        if (_untilNext <= 0f)
        {
            _untilNext = Duration;
        }
    }

    protected override void OnDisable()
    {
        _tweener?.Kill();
        _tweener = null;
    }
}
