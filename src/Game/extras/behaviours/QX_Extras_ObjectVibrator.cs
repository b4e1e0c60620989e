using System.Collections;
using PoseParty.Engine;

namespace Core.Extras;

/// <summary>Keeps shaking its own position, one shake per period.</summary>
public class QX_Extras_ObjectVibrator : Behaviour
{
    private const int Vibrations = 10;
    private const float Randomness = 90f;

    public float strength = 0.05f;
    public float frequency = 2f;
    private Tween? _tweener;

    private float Duration => 1f / frequency;

    protected override void OnEnable()
    {
        // A frequency of 0 would mean one endless shake; such a prop stays still instead.
        if (frequency > 0f)
        {
            StartRoutine(Vibrate());
        }
    }

    protected override void OnDisable()
    {
        _tweener?.Kill();
        _tweener = null;
    }

    private IEnumerator Vibrate()
    {
        while (true)
        {
            _tweener = Tweens.ShakePosition(transform, Duration, strength, Vibrations, Randomness, snapping: false, fadeOut: true)
                .SetEase(Ease.Linear);
            yield return Wait.Seconds(Duration);
        }
    }
}
