using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// What a level shows around the play system's steps, placed beside it: a ring that pops, turns the snap colour and
/// bursts in its own colour when its handle snaps, and a fade in from the previous level. The closeness meter
/// shows how far each handle has come from where it started (0 before the first drag, 1 with every handle on its
/// marker) rather than the raw distance, which left it partly full before anything was touched.
/// </summary>
public sealed class PlayFeedback : Behaviour
{
    private const float PopScale = 1.5f;
    private const float PopSeconds = 0.12f;
    private const int BurstCount = 26;

    /// <summary>The play system's snap effect; it is moved onto the ring that snapped.</summary>
    public ParticleSystem? snapBurst;

    /// <summary>The ring's colour once its handle is locked on it.</summary>
    public Color snapColour = new(0.42f, 1f, 0.62f, 1f);

    /// <summary>A full-screen image that fades out as the level appears; may be empty.</summary>
    public Image? fade;

    public float fadeSeconds = 0.35f;

    private PlaySystem? _play;
    private bool[] _snapped = [];
    private float[] _startDistance = [];

    protected override void Start()
    {
        _play = GetComponent<PlaySystem>();
        var count = _play?.IKTargets.Count ?? 0;
        _snapped = new bool[count];
        _startDistance = new float[count];
        for (var i = 0; i < count; i++)
        {
            _startDistance[i] = Distance(_play!.IKTargets[i]);
        }

        if (fade is not null)
        {
            fade.sceneObject.SetActive(true);
            fade.SetAlpha(1f);
        }
    }

    protected override void Update()
    {
        FadeIn();
        if (_play is null)
        {
            return;
        }

        var targets = _play.IKTargets;
        for (var i = 0; i < _snapped.Length && i < targets.Count; i++)
        {
            if (!_snapped[i] && targets[i].isSnapped)
            {
                _snapped[i] = true;
                OnSnap(targets[i]);
            }
        }

        var state = _play.state;
        if (state == PlaySystem.State.ControllingIK)
        {
            ShowProgress(targets);
        }
    }

    // Runs after the play system's own update has set the meter this frame.
    private void ShowProgress(IReadOnlyList<IKTarget> targets)
    {
        if (_play!.ClosenessSlider is not { } slider || targets.Count == 0)
        {
            return;
        }

        var sum = 0f;
        for (var i = 0; i < targets.Count && i < _startDistance.Length; i++)
        {
            var start = MathF.Max(_startDistance[i], 0.001f);
            sum += targets[i].isSnapped ? 1f : Mathf.Clamp01(1f - (Distance(targets[i]) / start));
        }

        slider.value = sum / targets.Count;
    }

    private static float Distance(IKTarget target) => target.indicatorTransform is { } marker
        ? Vector3.Distance((target._transform ?? target.transform).position, marker.position)
        : 0f;

    private void FadeIn()
    {
        if (fade is null || !fade.sceneObject.activeSelf)
        {
            return;
        }

        // Real time: the fade runs the same while the game's time is stopped.
        var a = fade.color.a - (Time.unscaledDeltaTime / MathF.Max(0.01f, fadeSeconds));
        if (a <= 0f)
        {
            fade.sceneObject.SetActive(false);
            return;
        }

        fade.SetAlpha(a);
    }

    private void OnSnap(IKTarget target)
    {
        var marker = target.indicatorTransform;
        if (marker is null)
        {
            return;
        }

        var ring = marker.childCount > 0 ? marker.GetChild(0) : marker;
        var colour = Color.white;
        if (ring.sceneObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            colour = sprite.color;
            sprite.color = snapColour.WithAlpha(sprite.color.a);
        }

        var size = ring.localScale;
        Tweens.Scale(ring, size * PopScale, PopSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUpdate(false);

        if (snapBurst is not null)
        {
            // The play system has just started the burst where the effect stands; it goes off at the ring instead.
            snapBurst.transform.position = marker.position;
            snapBurst.main.startColor = colour.WithAlpha(1f);
            snapBurst.Stop(true, ParticleSystemStopBehavior.StopEmitting);
            snapBurst.Emit(BurstCount);
        }
    }
}
