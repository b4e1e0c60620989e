/*
 * Covers the counter that moves a shown number towards a target, and the coin counter built on it
 * that follows the balance and writes a label. The plain counter is driven by setting targetValue
 * and stepping the runtime. The coin counter takes its target from the update event and also pays
 * that amount into the coin manager, so each listening counter changes the balance.
 */
using Core;
using Core.Events;
using Core.UISystem;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.Economy;

public sealed class CounterTests
{
    private sealed class CountingCounter : QX_Coinsystem_CounterUI
    {
        public int Notified;

        /// <summary>
        /// Counts the hook's calls, so a test can compare them with the number of steps taken.
        /// </summary>
        protected override void OnUpdateCurrentValue() => Notified++;
    }

    [Fact]
    public void A_counter_reaches_its_target_at_its_speed_without_passing_it_and_notifies_while_it_moves()
    {
        using var rt = new FoundationRuntime();
        var counter = new SceneObject("c").AddComponent<CountingCounter>();
        rt.Step();
        counter.targetValue = 10;
        var frames = 0;
        while (counter.currentValue != 10)
        {
            rt.Step();
            frames++;
            Assert.True(counter.currentValue <= 10);
            // One call per step is expected even though the whole number changes only about every
            // second step: 10 units take about 20 steps.
            Assert.Equal(frames, counter.Notified);
        }

        Assert.InRange(frames, 19, 21);
        rt.Step(5);
        Assert.Equal(frames, counter.Notified);
    }

    [Fact]
    public void A_counter_counts_on_game_time_at_half_speed_under_a_half_time_scale()
    {
        using var rt = new FoundationRuntime();
        var counter = new SceneObject("c").AddComponent<CountingCounter>();
        rt.Step();
        counter.targetValue = 100;
        Time.timeScale = 0.5f;
        rt.Step(60);
        Time.timeScale = 1f;
        // At about half a unit per step, 60 steps would give 30; half the time scale leaves about
        // 15.
        Assert.InRange(counter.currentValue, 14, 15);
    }

    [Fact]
    public void A_counter_counts_down_to_a_lower_target_and_an_overshooting_accumulator_carries_on()
    {
        using var rt = new FoundationRuntime();
        var counter = new SceneObject("c").AddComponent<CountingCounter>();
        counter.currentValue = 20;
        rt.Step();
        counter.targetValue = 5;
        // From 20 down to 5 takes about 30 steps, so 40 leave a margin in which the value must
        // hold still.
        rt.Step(40);
        Assert.Equal(5, counter.currentValue);

        counter.currentValue = 105;
        counter.targetValue = 105;
        // Puts the float accumulator past the coming target of 110 while the whole value is still
        // 105. One step must then settle on 110, not on 115.
        counter.currentValueInFloat = 115f;
        counter.targetValue = 110;
        rt.Step();
        Assert.Equal(110, counter.currentValue);
    }

    /// <summary>
    /// Wires a coin counter to a label through a GenericText. The caller must step once afterwards
    /// before the counter shows the balance.
    /// </summary>
    private static QX_Coinsystem_CoinUI CoinCounter(string name, out Text label, bool abbreviate = false)
    {
        var obj = new SceneObject(name);
        label = obj.AddComponent<Text>();
        var generic = obj.AddComponent<QX_UIComponents_GenericText>();
        generic.stockText = label;
        var coins = obj.AddComponent<QX_Coinsystem_CoinUI>();
        coins.counter = generic;
        coins.abbreviate = abbreviate;
        return coins;
    }

    [Fact]
    public void A_coin_counter_starts_from_the_balance_and_turns_updates_into_saved_additions()
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        QX_Events_Coin_AddCoinEvent.Send(1500, true);
        var coins = CoinCounter("coins", out var label, abbreviate: true);
        rt.Step();
        Assert.Equal(1500, coins.currentValue);
        Assert.Equal("1.50k", label.text);

        QX_Events_Coin_UpdateCoinEvent.Send(30);
        // Target and balance change as soon as the event is sent, but the label only catches up
        // over the following steps: 30 units need about 60 of the 90.
        Assert.Equal(1530, coins.targetValue);
        Assert.Equal(1530, QX_Coinsystem_CoinManager.Instance.TotalCoins);
        rt.Step(90);
        Assert.Equal("1.53k", label.text);

        // Disabled once, it no longer follows the coin events.
        coins.enabled = false;
        coins.enabled = true;
        QX_Events_Coin_UpdateCoinEvent.Send(5);
        Assert.Equal(1530, coins.targetValue);
        // The balance stays put too, because it is the listening counter that turns an update into
        // an addition.
        Assert.Equal(1530, QX_Coinsystem_CoinManager.Instance.TotalCoins);
    }

    [Theory]
    [InlineData(1000000, "1M")]
    [InlineData(1000000000, "1B")]
    [InlineData(1000999, "1M 0.99k")]
    public void A_balance_of_whole_millions_or_billions_reads_as_the_suffix_alone_on_the_counter(int balance, string seen)
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        QX_Events_Coin_AddCoinEvent.Send(balance, true);
        CoinCounter("coins", out var label, abbreviate: true);
        // For 1000999 the rest is 0.999 thousand, cut to 0.99k.
        rt.Step();
        // The drawn characters: no hundreds of thousands written as "0k", nothing after the suffix but blank space.
        Assert.Equal(seen, label.text!.TrimEnd());
    }

    [Fact]
    public void Two_plain_counters_each_pay_an_update_which_is_why_only_one_may_listen()
    {
        using var rt = new FoundationRuntime();
        _ = QX_Coinsystem_CoinManager.Instance;
        CoinCounter("a", out _);
        CoinCounter("b", out _);
        rt.Step();
        QX_Events_Coin_UpdateCoinEvent.Send(1);
        // One event of 1 raises the balance by 2, since both counters turn it into an addition.
        Assert.Equal(2, QX_Coinsystem_CoinManager.Instance.TotalCoins);
    }

    [Fact]
    public void The_counter_text_is_written_only_when_the_figure_changes()
    {
        using var rt = new FoundationRuntime();
        var coins = CoinCounter("coins", out var label);
        rt.Step();
        QX_Events_Coin_UpdateCoinEvent.Send(3);
        rt.Step(30);
        Assert.Equal("3", label.text);
        // Building a new string would allocate, so zero bytes over 120 idle steps shows that the
        // text is left alone. The figure is per thread, which keeps other threads' work out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, coins.currentValue);
    }
}
