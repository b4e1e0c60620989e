/*
 * Exercises the end-of-level reward screen by building its parts by hand and stepping frames.
 * Build creates the bonus button, no-thanks button and coin counter on a canvas, steps one frame
 * and announces a reward of 120, so a test starts with a payable reward and a still indicator.
 * Tests then place the indicator or press a button, and read the result from the coin manager's
 * balance, the label texts and the count of next-level events. The parts talk through static
 * events, so they must exist and have run a frame before an event is sent. The last tests cover
 * the no-thanks delay, large rewards and subclassing.
 */
using System.Numerics;
using Core;
using Core.Events;
using Core.Events.LevelEvents;
using Core.UISystem;
using PoseParty.Engine;
using PoseParty.Game.Tests.Foundation;

namespace PoseParty.Game.Tests.UI;

/// <summary>The bonus button, no-thanks and the end-level counter, wired as the UI scene wires them.</summary>
public sealed class EndLevelTests
{
    private sealed class Panel
    {
        public required QX_UIComponents_BonusScaleButton Bonus;
        public required QX_UIComponents_NoThanksButton NoThanks;
        public required QX_UIComponents_UICoinEndLevelCounter Counter;
        public required Text Label;
        public required Text Collected;
        public int Loads;
    }

    /// <summary>
    /// The order matters: the coin manager is touched first so it exists before any coin event, and
    /// the frame is stepped before the reward is sent so the components are listening. Sending 120
    /// before that step would leave the label without the reward that the tests expect.
    /// </summary>
    private static Panel Build(FoundationRuntime rt)
    {
        _ = QX_Coinsystem_CoinManager.Instance;
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var indicator = new SceneObject("indicator", canvas.transform).AddComponent<RectTransform>();
        var label = new SceneObject("label", canvas.transform).AddComponent<Text>();
        var bonus = new SceneObject("bonus", canvas.transform).AddComponent<QX_UIComponents_BonusScaleButton>();
        bonus.indector = indicator;
        bonus.multiplyLabel = label;
        (bonus.green, bonus.yellow, bonus.orange, bonus.red, bonus.speed) = (100f, 200f, 300f, 400f, 0f);
        var noThanks = new SceneObject("noThanks", canvas.transform).AddComponent<QX_UIComponents_NoThanksButton>();
        var counterObj = new SceneObject("counter", canvas.transform);
        var text = counterObj.AddComponent<Text>();
        var generic = counterObj.AddComponent<QX_UIComponents_GenericText>();
        generic.stockText = text;
        var collected = new SceneObject("collected", canvas.transform).AddComponent<Text>();
        var counter = counterObj.AddComponent<QX_UIComponents_UICoinEndLevelCounter>();
        counter.counter = generic;
        counter.numberOfCollectedCoins = collected;
        var panel = new Panel { Bonus = bonus, NoThanks = noThanks, Counter = counter, Label = label, Collected = collected };
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(() => panel.Loads++);
        rt.Step();
        // The panel announces the reward once its counters listen.
        QX_Events_Coin_UpdateCoinEvent.Send(120);
        return panel;
    }

    private static int Balance() => QX_Coinsystem_CoinManager.Instance.TotalCoins;

    [Theory]
    [InlineData(0f, 5)]
    [InlineData(99.9f, 5)]
    [InlineData(100f, 4)]
    [InlineData(-150f, 4)]
    [InlineData(200f, 3)]
    [InlineData(299f, 3)]
    [InlineData(300f, 2)]
    [InlineData(-420f, 2)]
    public void The_zone_under_the_indicator_gives_its_multiplier_with_strict_edges(float x, int multiplier)
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        panel.Bonus.indector!.anchoredPosition = new Vector2(x, 0);
        Assert.Equal(multiplier, panel.Bonus.CheckHowMuchWeNeedToMultiply());
    }

    [Fact]
    public void Zones_are_tested_from_the_centre_out_whatever_the_other_limits()
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        (panel.Bonus.green, panel.Bonus.yellow, panel.Bonus.orange) = (500f, 10f, 5f);
        panel.Bonus.indector!.anchoredPosition = new Vector2(300, 0);
        Assert.Equal(5, panel.Bonus.CheckHowMuchWeNeedToMultiply());
    }

    [Theory]
    [InlineData(0f, 5)]
    [InlineData(150f, 4)]
    [InlineData(250f, 3)]
    [InlineData(350f, 2)]
    public void A_bonus_pays_the_multiplied_reward_once_and_the_next_level_follows_three_real_seconds_later(float x, int m)
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        Assert.Equal("120", panel.Label.text);
        panel.Bonus.indector!.anchoredPosition = new Vector2(x, 0);

        panel.Bonus.OnClick();

        Assert.Equal(m * 120, Balance());
        Assert.Equal(m * 120, QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount);
        Assert.Equal((m * 120).ToString(), panel.Label.text);
        Assert.Equal((m * 120).ToString(), panel.Collected.text);
        Assert.Equal(m * 120, panel.Counter.targetValue);
        // A second multiplier event (a second choice) pays nothing more.
        QX_Events_Coin_AddCoinToTheCounterEvent.Send(m);
        Assert.Equal(m * 120, Balance());

        // At a quarter of the speed, three scaled seconds would take 720 frames. The load arriving
        // between frames 170 and 190, around 180 at 60 frames a second, shows that the wait runs
        // on unscaled time.
        Time.timeScale = 0.25f;
        rt.Step(170);
        Assert.Equal(0, panel.Loads);
        rt.Step(20);
        Assert.Equal(1, panel.Loads);
        Time.timeScale = 1f;
    }

    [Fact]
    public void No_thanks_pays_the_announced_reward_and_nothing_when_none_was_announced()
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        panel.NoThanks.SendLoadNextLevelEvent();
        Assert.Equal(120, Balance());
        rt.Step(200);
        Assert.Equal(1, panel.Loads);
        // The extra frames let the displayed count finish climbing to the 120 that was already
        // paid.
        rt.Step(60);
        Assert.Equal(120, panel.Counter.currentValue);

        // The announced reward was used up by the no-thanks press, so a multiplier event now has
        // nothing to pay and the balance stays at 120.
        QX_Events_Coin_AddCoinToTheCounterEvent.Send(1);
        Assert.Equal(120, Balance());
    }

    [Fact]
    public void The_indicator_waits_two_seconds_then_swings_between_the_red_limits()
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        panel.Bonus.speed = 600f;
        var indicator = panel.Bonus.indector!;
        // With the frame stepped in Build this makes 116 frames, just short of the 120 in two
        // seconds.
        rt.Step(115);
        Assert.Equal(0f, indicator.anchoredPosition.X);
        float min = 0, max = 0;
        // At 600 units a second the indicator moves 10 a frame, so it needs about 40 frames to
        // reach a limit and 80 to cross between them. 240 frames therefore reach both ends.
        for (var i = 0; i < 240; i++)
        {
            rt.Step();
            min = MathF.Min(min, indicator.anchoredPosition.X);
            max = MathF.Max(max, indicator.anchoredPosition.X);
        }

        // The turn comes only after a limit is passed, so the peak may overshoot 400 by a step;
        // the range leaves room for two.
        Assert.InRange(max, 400f, 420f);
        Assert.InRange(min, -420f, -400f);
        // Measured after the swing has run for a while, so first-time allocations are not counted.
        // The swing itself must allocate nothing per frame.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, -1f)]
    public void The_indicator_turns_back_only_once_it_is_past_red(float pastRed, float direction)
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        panel.Bonus.speed = 6f;
        var indicator = panel.Bonus.indector!;
        indicator.anchoredPosition = new Vector2(panel.Bonus.red + pastRed, 0);
        var before = indicator.anchoredPosition.X;
        // The first move, once the two seconds are over.
        for (var i = 0; i < 130 && indicator.anchoredPosition.X == before; i++)
        {
            rt.Step();
        }

        // Speed 6 is 0.1 units a frame. From exactly 400 the first move is still outward, to
        // 400.1; from 400.5 it is inward, to 400.4.
        Assert.Equal(direction * 0.1f, indicator.anchoredPosition.X - before, 3);
    }

    [Fact]
    public void The_panel_shows_no_thanks_after_six_real_seconds_whatever_the_time_scale()
    {
        using var rt = new FoundationRuntime();
        var noThanks = new SceneObject("noThanks");
        var panelObj = new SceneObject("panel");
        // Kept inactive while the control is added and its button assigned, so the control first
        // becomes active with the reference in place.
        panelObj.SetActive(false);
        var control = panelObj.AddComponent<QX_UIComponents_UiEndLevelControl>();
        control.noThanksButton = noThanks;
        panelObj.SetActive(true);
        Assert.False(noThanks.activeSelf);
        Time.timeScale = 0.5f;
        // 355 frames are about 5.9 real seconds and the next ten pass six. At half speed a scaled
        // wait would need 720 frames.
        rt.Step(355);
        Assert.False(noThanks.activeSelf);
        rt.Step(10);
        Assert.True(noThanks.activeSelf);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(16777217)]
    [InlineData(int.MaxValue)]
    public void An_announced_reward_shows_its_exact_digits_past_the_range_a_float_holds_exactly(int reward)
    {
        using var rt = new FoundationRuntime();
        var panel = Build(rt);
        QX_Events_Coin_UpdateCoinEvent.Send(reward);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.Label.text);
    }

    // Subclasses that count the calls through the two overridable subscription slots.
    private sealed class ExtendedBonusButton : QX_UIComponents_BonusScaleButton
    {
        public int Subscribed, Unsubscribed;

        /// <summary>
        /// Calling the base keeps the real subscription, which the label check in the test depends
        /// on.
        /// </summary>
        public override void SubscribeEvents() { Subscribed++; base.SubscribeEvents(); }

        public override void UnsubscribeEvents() { Unsubscribed++; base.UnsubscribeEvents(); }
    }

    private sealed class ExtendedEndLevelControl : QX_UIComponents_UiEndLevelControl
    {
        public int Subscribed, Unsubscribed;

        public override void SubscribeEvents() { Subscribed++; base.SubscribeEvents(); }

        public override void UnsubscribeEvents() { Unsubscribed++; base.UnsubscribeEvents(); }
    }

    [Fact]
    public void A_subclass_of_the_bonus_button_or_the_panel_control_hooks_their_subscriptions()
    {
        using var rt = new FoundationRuntime();
        var bonus = new SceneObject("bonus").AddComponent<ExtendedBonusButton>();
        bonus.multiplyLabel = new SceneObject("label").AddComponent<Text>();
        var control = new SceneObject("panel").AddComponent<ExtendedEndLevelControl>();
        rt.Step();
        Assert.Equal((1, 1), (bonus.Subscribed, control.Subscribed));
        QX_Events_Coin_UpdateCoinEvent.Send(75);
        Assert.Equal("75", bonus.multiplyLabel.text);

        SceneObject.Destroy(bonus.sceneObject);
        SceneObject.Destroy(control.sceneObject);
        // Destruction takes effect during the step, and the unsubscribe call with it. The label
        // sits on an object of its own, so it outlives the button and can show that 90 never
        // arrived.
        rt.Step();
        Assert.Equal((1, 1), (bonus.Unsubscribed, control.Unsubscribed));
        QX_Events_Coin_UpdateCoinEvent.Send(90);
        Assert.Equal("75", bonus.multiplyLabel.text);
    }
}
