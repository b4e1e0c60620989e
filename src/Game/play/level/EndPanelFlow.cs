using System.Collections;
using Core;
using Core.Events;
using PoseParty.Engine;

namespace PoseParty.Game.Play;

/// <summary>
/// The glue of an end-of-level screen: when it opens, the HUD coin counter steps aside (so one counter listens to
/// the coin updates while the panel is open), the reward is announced once the panel's counters listen, and the
/// first press on any of its buttons makes the others inert, so one choice pays and loads once. A choice other than
/// the bonus stops the indicator and shows the plain reward, so the label never shows a figure that was not paid.
/// </summary>
public sealed class EndPanelFlow : Behaviour
{
    public QX_Coinsystem_CoinUI? hudCounter;
    public int reward;
    public List<Button> buttons = [];
    public RectTransform? popIn;
    public QX_UIComponents_BonusScaleButton? bonus;

    /// <summary>The size the card pops in to; below 1 it leaves the dancing scene in view around it.</summary>
    public float cardScale = 1f;

    private bool _chosen;

    protected override void OnEnable()
    {
        // This panel's counter is the one listening while it is open.
        if (hudCounter is not null)
        {
            hudCounter.enabled = false;
        }

        if (popIn is not null)
        {
            popIn.localScale = new System.Numerics.Vector3(0.7f * cardScale);
            popIn.TweenScale(cardScale, 0.35f).SetEase(Ease.OutBack).SetUpdateUnpaused();
        }
    }

    protected override void Start()
    {
        foreach (var button in buttons)
        {
            var pressed = button;
            button.onClick.AddListener(() => Chosen(pressed));
        }

        if (reward != 0)
        {
            StartRoutine(Announce());
        }
    }

    private IEnumerator Announce()
    {
        // The panel's counters subscribe in their first frame; the announcement waits for them.
        yield return null;
        QX_Events_Coin_UpdateCoinEvent.Send(reward);
    }

    private void Chosen(Button pressed)
    {
        if (_chosen)
        {
            return;
        }

        _chosen = true;
        if (bonus is not null && !ReferenceEquals(pressed.sceneObject, bonus.sceneObject))
        {
            bonus.StopRoutine(bonus.movingIndectorTicker);
            bonus.UpdateTheNumberToMultiply(reward);
        }

        foreach (var button in buttons)
        {
            button.interactable = false;
        }
    }
}
