using System.Globalization;
using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// The panel's coin counter: remembers the reward last announced by the coin-update event and pays it, once, when
/// the panel's choice is made (the multiplier event).
/// </summary>
public sealed class QX_UIComponents_UICoinEndLevelCounter : QX_Coinsystem_CoinUI
{
    public Text? numberOfCollectedCoins;
    public int numberOfCoins;

    private Action<int>? _onMultiplier;

    /// <summary>An announcement: shows the reward and remembers it; it adds no coins.</summary>
    public override void UpdateCoins(int value)
    {
        numberOfCoins = value;
        if (numberOfCollectedCoins is not null)
        {
            numberOfCollectedCoins.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Pays the announced reward once. The announcement already holds the multiplier (the bonus announces m × the
    /// reward), so the multiplier only says that a choice was made; a second choice pays nothing.
    /// </summary>
    public void UpdateTheCounter(int multply)
    {
        if (multply <= 0 || numberOfCoins == 0)
        {
            return;
        }

        var amount = numberOfCoins;
        numberOfCoins = 0;
        base.UpdateCoins(amount);
    }

    public override void SubscribeEvents()
    {
        base.SubscribeEvents();
        _onMultiplier ??= UpdateTheCounter;
        QX_Events_Coin_AddCoinToTheCounterEvent.Subscribe(_onMultiplier);
    }

    public override void UnsubscribeEvents()
    {
        base.UnsubscribeEvents();
        if (_onMultiplier is not null)
        {
            QX_Events_Coin_AddCoinToTheCounterEvent.Unsubscribe(_onMultiplier);
        }
    }
}
