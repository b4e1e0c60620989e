using System.Collections;
using PoseParty.Engine;

namespace Core;

/// <summary>A short text of one feedback type that fades in, holds and fades out when asked to play.</summary>
public class QX_FeedbackSystem_FeedBackText : Behaviour
{
    private const float MinSecondsBetweenPlays = 0.1f;
    private const float FadePerSecond = 4f;
    private const float HoldSeconds = 0.4f;

    public FeedbackType feedBackType;
    public Text? text;
    public QX_FeedbackSystem_Feedback feedback;

    /// <summary>
    /// Negative infinity makes the gap to any first call infinite, so the first play is not held
    /// back.
    /// </summary>
    [Serialize] private float _lastTime = float.NegativeInfinity;
    private Routine? _showAndHideRoutine;

    public void PlayFeedback(float speedRatio, string additionalString)
    {
        var now = Time.time;
        if (MathF.Abs(_lastTime - now) < MinSecondsBetweenPlays)
        {
            return;
        }

        _lastTime = now;
        var pool = feedback.feedBackPool;
        if (pool is null || pool.Count == 0 || text is null)
        {
            return;
        }

        var entry = pool[GameRandom.Range(0, pool.Count)];
        text.color = entry.color.WithAlpha(0f);
        text.text = additionalString.Length == 0 ? entry.feedback : entry.feedback + additionalString;
        // The show runs on real time whatever the time scale, and holds still while the game is paused (dividing
        // the speed by a time scale of 0 would end it at once).
        PlayAnim(speedRatio);
    }

    protected override void Start()
    {
        if (!QX_FeedbackSystem_FeedBackManager.IsNull)
        {
            QX_FeedbackSystem_FeedBackManager.Instance.Subscribe(this);
        }
    }

    protected override void OnDisable()
    {
        if (!QX_FeedbackSystem_FeedBackManager.IsNull)
        {
            QX_FeedbackSystem_FeedBackManager.Instance.Unsubscribe(this);
        }
    }

    protected virtual IEnumerator MakeAnimRoutine(float speedRatio)
    {
        var label = text!;
        while (label.color.a < 1f)
        {
            label.color = label.color.WithAlpha(label.color.a + (Time.unpausedDeltaTime * FadePerSecond * speedRatio));
            yield return null;
        }

        for (var held = 0f; held < HoldSeconds / speedRatio; held += Time.unpausedDeltaTime)
        {
            yield return null;
        }

        while (label.color.a >= 0f)
        {
            label.color = label.color.WithAlpha(label.color.a + (Time.unpausedDeltaTime * -FadePerSecond * speedRatio));
            yield return null;
        }

        ClearRoutine();
    }

    protected void ClearRoutine() => _showAndHideRoutine = null;

    private void PlayAnim(float speedRatio)
    {
        // A routine stopped from outside (the object switched off) no longer counts as running.
        if (_showAndHideRoutine is null || !_showAndHideRoutine.IsRunning)
        {
            _showAndHideRoutine = StartRoutine(MakeAnimRoutine(speedRatio));
        }
    }
}

/// <summary>The animated variant: shows its text object and sets an animation trigger for a fixed time.</summary>
public sealed class QX_FeedbackSystem_FeedBackTextWithAnim : QX_FeedbackSystem_FeedBackText
{
    public Animator? animator;
    public float animTime = 2f;
    public string triggerName = "playAnim";

    protected override IEnumerator MakeAnimRoutine(float speedRatio)
    {
        text?.sceneObject.SetActive(true);
        animator?.SetTrigger(triggerName);
        // The time shown is fixed: speedRatio has no effect here, and the alpha that PlayFeedback
        // set to 0 is not raised by this routine.
        yield return Wait.Seconds(animTime);
        text?.sceneObject.SetActive(false);
        ClearRoutine();
    }
}
