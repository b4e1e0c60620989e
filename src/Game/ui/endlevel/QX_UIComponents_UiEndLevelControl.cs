/*
 * Each enable hides the no-thanks button and starts a delayed reveal, while the coin-counter
 * event, listened to from Start until OnDestroy, plays the coin animation.
 */
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>The end-of-level panel: shows the no-thanks button 6 s after it opens and plays the coins' flight.</summary>
public class QX_UIComponents_UiEndLevelControl : Behaviour, QX_EventSystem_IEventSubscriber
{
    private const float NoThanksDelaySeconds = 6f;

    public SceneObject? noThanksButton;

    private Action<int>? _onAdd;

    public virtual void SubscribeEvents()
    {
        _onAdd ??= PlayCounterAnimation;
        QX_Events_Coin_AddCoinToTheCounterEvent.Subscribe(_onAdd);
    }

    public virtual void UnsubscribeEvents()
    {
        if (_onAdd is not null)
        {
            QX_Events_Coin_AddCoinToTheCounterEvent.Unsubscribe(_onAdd);
        }
    }

    /// <summary>
    /// The amount is ignored: any value sent plays the same state, and without an Animator nothing
    /// happens.
    /// </summary>
    public void PlayCounterAnimation(int multiply) => GetComponent<Animator>()?.Play("GemsFlying");

    protected override void OnEnable()
    {
        var button = noThanksButton;
        if (button is null)
        {
            return;
        }

        button.SetActive(false);
        Tweens.DelayedCallUnpaused(NoThanksDelaySeconds, () =>
        {
            // The button can be gone by the time the delay ends, so it is checked again before it
            // is shown.
            if (button.Exists())
            {
                button.SetActive(true);
            }
        });
    }

    protected override void Start() => SubscribeEvents();

    protected override void OnDestroy() => UnsubscribeEvents();
}
