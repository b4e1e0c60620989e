using System.Collections;
using System.Globalization;
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// The bonus bar's button: an indicator swings over nested ×5..×2 zones; a click stops it and pays the reward
/// times the zone's multiplier, then requests the next level.
/// </summary>
public class QX_UIComponents_BonusScaleButton : QX_UIComponents_LevelButton, QX_EventSystem_IEventSubscriber
{
    /// <summary>Real seconds between a choice on the panel and the request for the next level.</summary>
    public const float LoadDelaySeconds = 3f;

    private const float StartDelaySeconds = 2f;

    public RectTransform? indector;
    public Text? multiplyLabel;
    public float numberToMultiply = 120f;
    public float red;
    public float orange;
    public float yellow;
    public float green;
    public float speed;
    public Routine? movingIndectorTicker;

    private Action<int>? _onUpdate;
    private float _shownLabel = float.NaN;

    // The few figures a swing shows (one per zone), made once per reward so the swing itself makes no strings.
    private readonly Dictionary<float, string> _labels = [];

    public override void SendLoadNextLevelEvent() =>
        Tweens.DelayedCallUnpaused(LoadDelaySeconds, () => PoseParty.Game.Wardrobe.UnlockReveal.AfterReveal(base.SendLoadNextLevelEvent));

    public override void SendRestartLevelEvent() => base.SendRestartLevelEvent();

    public virtual void SubscribeEvents()
    {
        _onUpdate ??= UpdateTheNumberToMultiply;
        QX_Events_Coin_UpdateCoinEvent.Subscribe(_onUpdate);
    }

    public virtual void UnsubscribeEvents()
    {
        if (_onUpdate is not null)
        {
            QX_Events_Coin_UpdateCoinEvent.Unsubscribe(_onUpdate);
        }
    }

    /// <summary>Bound to the button: stops the indicator and pays by the zone it stopped in.</summary>
    public void OnClick()
    {
        StopRoutine(movingIndectorTicker);
        var m = CheckHowMuchWeNeedToMultiply();
        QX_Events_Coin_UpdateCoinEvent.Send((int)(m * numberToMultiply));
        QX_Events_Coin_AddCoinToTheCounterEvent.Send((int)m);
        SendLoadNextLevelEvent();
    }

    /// <summary>The multiplier of the zone under the indicator; the edges are strict, taken from the centre out.</summary>
    public float CheckHowMuchWeNeedToMultiply()
    {
        var a = MathF.Abs(indector?.anchoredPosition.X ?? 0f);
        return a < green ? 5f : a < yellow ? 4f : a < orange ? 3f : 2f;
    }

    public void UpdateTheNumberToMultiply(int number)
    {
        numberToMultiply = number;
        // Printed from the integer itself: a float holds whole numbers exactly only up to 2^24.
        if (multiplyLabel is not null)
        {
            multiplyLabel.text = number.ToString(CultureInfo.InvariantCulture);
            _shownLabel = float.NaN;
        }
    }

    protected override void Start()
    {
        SubscribeEvents();
        movingIndectorTicker = StartRoutine(movingIndectorControl());
    }

    protected override void OnDestroy() => UnsubscribeEvents();

    private IEnumerator movingIndectorControl()
    {
        yield return Wait.Seconds(StartDelaySeconds);
        var d = 1f;
        while (true)
        {
            if (indector is not null)
            {
                var x = indector.anchoredPosition.X;
                if (x > red)
                {
                    d = -1f;
                }
                else if (x < -red)
                {
                    d = 1f;
                }

                ShowLabel(CheckHowMuchWeNeedToMultiply() * numberToMultiply);
                var p = indector.position;
                p.X += Time.deltaTime * speed * d;
                indector.position = p;
            }

            yield return null;
        }
    }

    // Written only when the figure changes, so a swinging indicator makes no new strings.
    private void ShowLabel(float value)
    {
        if (multiplyLabel is null || value == _shownLabel)
        {
            return;
        }

        _shownLabel = value;
        if (!_labels.TryGetValue(value, out var text))
        {
            if (_labels.Count > 16)
            {
                _labels.Clear();
            }

            text = value.ToString(CultureInfo.InvariantCulture);
            _labels[value] = text;
        }

        multiplyLabel.text = text;
    }
}
