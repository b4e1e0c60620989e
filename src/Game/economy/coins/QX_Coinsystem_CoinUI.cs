/*
 * Joins the rolling number of its base class to the coin events. The base's Start calls
 * OnInitCounter, which asks for the balance, shows it and subscribes; after that the base's Update
 * moves currentValue towards targetValue and the text is redrawn. A coin update raises the target
 * here and is passed on as an add event, because the coin manager does not listen to the update
 * event itself. The counters event re-reads the balance instead.
 */
using System.Globalization;
using Core.Events;
using Core.UISystem;

namespace Core;

/// <summary>Shows the coin balance, plain or abbreviated, and turns coin-update events into saved additions.</summary>
public class QX_Coinsystem_CoinUI : QX_Coinsystem_CounterUI, QX_EventSystem_IEventSubscriber
{
    public bool abbreviate;
    public QX_UIComponents_GenericText? counter;

    private Action<int>? _onUpdateCoins;
    private Action? _onUpdateCounters;
    private int _shownValue;
    private bool _shownOnce;

    public QX_Coinsystem_CoinUI()
    {
        numberOfValuePerSecond = 30f;
    }

    public virtual void UpdateCoins(int value)
    {
        // The display raises its own target rather than asking for the new balance. At 30 per
        // second, 15 added coins take half a second to roll in.
        targetValue = SaturatingAdd(targetValue, value);
        QX_Events_Coin_AddCoinEvent.Send(value, true);
    }

    public void UpdateCoins()
    {
        var request = new RequestCoinEventArgs();
        QX_Events_Coin_RequestCoinEvent.Send(request);
        // Only the target is set, so the number rolls to the balance instead of jumping.
        targetValue = request.numberOfCoins;
    }

    public virtual void SubscribeEvents()
    {
        // Bound through the virtual slot, so a subclass's override receives the update.
        _onUpdateCoins ??= UpdateCoins;
        _onUpdateCounters ??= UpdateCoins;
        QX_Events_Coin_UpdateCoinEvent.Subscribe(_onUpdateCoins);
        QX_Events_Coin_UpdateCoinCountersEvent.Subscribe(_onUpdateCounters);
    }

    public virtual void UnsubscribeEvents()
    {
        if (_onUpdateCoins is not null)
        {
            QX_Events_Coin_UpdateCoinEvent.Unsubscribe(_onUpdateCoins);
        }

        if (_onUpdateCounters is not null)
        {
            QX_Events_Coin_UpdateCoinCountersEvent.Unsubscribe(_onUpdateCounters);
        }
    }

    protected override void OnInitCounter()
    {
        var request = new RequestCoinEventArgs();
        QX_Events_Coin_RequestCoinEvent.Send(request);
        targetValue = request.numberOfCoins;
        // Starting level with the target shows the opening balance without counting up from 0; the
        // base's Start then copies this value into its float accumulator.
        currentValue = request.numberOfCoins;
        SetCoinText();
        SubscribeEvents();
    }

    protected override void OnUpdateCurrentValue() => SetCoinText();

    protected override void OnDisable() => UnsubscribeEvents();

    protected static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private void SetCoinText()
    {
        // The flag is needed because _shownValue starts at 0: without it an opening balance of 0
        // would pass as already shown and the text would not be written.
        if (counter is null || (_shownOnce && _shownValue == currentValue))
        {
            // The same figure again: the text already says it.
            return;
        }

        _shownOnce = true;
        _shownValue = currentValue;
        // A value of 1234 reads "1.23k" when abbreviated and "1234" otherwise.
        counter.text = abbreviate
            ? QX_Coinsystem_AbbreviationUtility.AbbreviateNumber(currentValue)
            : currentValue.ToString(CultureInfo.InvariantCulture);
    }
}
