using Core;
using Core.Events;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using PoseParty.Engine;
using PoseParty.Game.Play;
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Support;

namespace PoseParty.Game.Tests.Play;

/// <summary>
/// The first level played through the real scenes to its end-of-level screen: the balance ends at the balance before
/// plus one coin per snapped handle plus the payout, the win counts once, and one choice loads once.
/// </summary>
public sealed class EndOfLevelFlowTests
{
    private const int Reward = 120;

    private sealed class Watch
    {
        public int Progressions;
        public int Loads;
        public int Paid;

        /// <summary>Starts watching once the first level is up (the loading screen's own load is not the level's).</summary>
        public Watch(GameHost host, IInputSource input)
        {
            host.StepUntil(() => !PlaySystem.IsNull, limit: 600, input: input);
            QX_Events_Progression_ProgressionEvent.Subscribe((Action)(() => Progressions++));
            QX_Events_Level_LoadCurrentProgressionEvent.Subscribe((Action)(() => Loads++));
            QX_Events_Coin_AddCoinEvent.Subscribe((Action<int, bool>)((amount, _) => Paid += amount));
        }
    }

    private static int Saved() => QX_DataControl_UserDataController.ReadData<QX_Coinsystem_CoinSaveData>().coinAmount;

    private static int MainProgression() => QX_DataControl_UserDataController.ReadData<QX_ProgressionSystem_MainProgressionSaveData>().mainProgression;

    private static T? Live<T>() where T : Behaviour
    {
        var found = SceneObject.FindObjectOfType<T>();
        return found is not null && found.isActiveAndEnabled ? found : null;
    }

    /// <summary>The HUD's own coin counter (not the panel's).</summary>
    private static QX_Coinsystem_CoinUI HudCounter() =>
        SceneObject.FindObjectsOfType<QX_Coinsystem_CoinUI>(includeInactive: true).Single(c => c.GetType() == typeof(QX_Coinsystem_CoinUI));

    private static void PlayToTheEnd(GameHost host, AutoPlayer player, Watch watch, int before, int payout, Action<QX_UIComponents_BonusScaleButton>? atPanel = null)
    {
        var snaps = 0;
        host.StepUntil(() => Live<QX_UIComponents_BonusScaleButton>() is not null, limit: 3000, input: player);
        snaps = PlaySystem.Instance.IKTargets.Count(t => t.isSnapped);
        Assert.Equal(1, watch.Progressions);
        Assert.Equal(1, MainProgression());
        // While the panel is open the HUD counter has stepped aside: one counter listens to the coin updates.
        Assert.False(HudCounter().enabled);
        var bonus = Live<QX_UIComponents_BonusScaleButton>()!;
        host.Step(2, player);
        Assert.Equal(Reward.ToString(), bonus.multiplyLabel!.text);
        atPanel?.Invoke(bonus);

        host.StepUntil(() => player.Choices.Count == 1, limit: 1200, input: player);
        // The press is followed by its release, which is the click.
        host.Step(2, player);
        // The choice sets the collected coins flying to the panel's balance.
        var control = Live<QX_UIComponents_UiEndLevelControl>()!;
        Assert.True(control.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("GemsFlying"));
        host.Step(20, player);
        // A pooled burst of coin pictures is in the air, 10 to 20 of them.
        var burst = Live<PayoutBurst>()!;
        Assert.InRange(burst.Flying, PayoutBurst.LeastCoins, PayoutBurst.PoolSize);
        Assert.Contains(burst.transform.GetComponentsInChildren<Image>(), i => i.transform.localScale.X > 0.5f);
        var panelCounter = Live<QX_UIComponents_UICoinEndLevelCounter>()!;
        Assert.Equal(before + snaps + payout, Saved());
        Assert.Equal(Saved(), panelCounter.targetValue);
        host.StepUntil(() => panelCounter.currentValue == panelCounter.targetValue, limit: 150, input: player);
        Assert.Equal(0, watch.Loads);
        // After the choice the label shows what was paid, and the indicator rests.
        Assert.Equal(payout.ToString(), bonus.multiplyLabel.text);
        var rest = bonus.indector!.anchoredPosition;
        host.Step(10, player);
        Assert.Equal(rest, bonus.indector.anchoredPosition);

        host.StepUntil(() => host.Runtime.QuitRequested, limit: 1200, input: player);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Level_Party_01"));
        host.Step(3);
        Assert.Equal(before + snaps + payout, Saved());
        Assert.Equal(before + snaps + payout, watch.Paid + before);
        Assert.Equal(Saved(), HudCounter().currentValue);
        Assert.Equal(1, watch.Progressions);
        Assert.Equal(1, watch.Loads);
        Assert.Equal(1, MainProgression());
        Assert.Equal(2, snaps);
    }

    [Fact]
    public void No_thanks_pays_the_reward_after_its_button_appears()
    {
        using var host = new GameHost();
        host.Start();
        // A balance from earlier play (saves written before the start would go with the first start's reset).
        QX_Events_Coin_AddCoinEvent.Send(35, true);
        var player = new AutoPlayer(1) { TakeBonus = _ => false };
        var watch = new Watch(host, player);
        PlayToTheEnd(host, player, watch, 35, Reward);
        Assert.Equal(["nothanks"], player.Choices);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(2)]
    public void A_bonus_stopped_in_a_zone_pays_that_multiple_of_the_reward_once(int multiplier)
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 20 };
        var watch = new Watch(host, player);
        PlayToTheEnd(host, player, watch, 0, multiplier * Reward, bonus =>
        {
            // Hold the indicator in the middle of the zone, as a player's well-timed press would.
            var x = multiplier switch
            {
                5 => 0f,
                4 => (bonus.green + bonus.yellow) / 2,
                3 => (bonus.yellow + bonus.orange) / 2,
                _ => (bonus.orange + bonus.red) / 2,
            };
            bonus.speed = 0f;
            bonus.indector!.anchoredPosition = new System.Numerics.Vector2(-x, 0);
        });
        Assert.Equal(["bonus"], player.Choices);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_wrong_show_offers_a_retry_that_keeps_the_snapped_coins_and_the_progression()
    {
        using var host = new GameHost();
        host.Start();
        var player = new AutoPlayer(1) { HandlesToPlace = 1 };
        var watch = new Watch(host, player);
        host.StepUntil(() => SceneObject.FindObjectsOfType<QX_UISystem_UIScreen>().Any(s => s.screenCode == ScreenCode.LevelEndFail),
            limit: 3000, input: player);
        var first = PlaySystem.Instance;
        Assert.True(host.Log.Contains("Movement False"));
        Assert.Equal(1, first.IKTargets.Count(t => t.isSnapped));

        host.StepUntil(() => host.Runtime.QuitRequested, limit: 1200, input: player);
        host.Step(3);
        Assert.Equal(["retry"], player.Choices);
        Assert.NotSame(first, PlaySystem.Instance);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Level_Dance_01"));
        Assert.Equal(1, Saved());
        Assert.Equal(0, watch.Progressions);
        Assert.Equal(1, watch.Loads);
        Assert.Equal(0, MainProgression());
    }

    [Fact]
    public void The_open_panel_with_its_swinging_indicator_and_the_hud_add_nothing_per_frame()
    {
        using var host = new GameHost();
        host.Start();
        // Plays to the panel; then no more input (the self-player's button search is no part of the game).
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 100000 };
        host.StepUntil(() => Live<QX_UIComponents_BonusScaleButton>() is not null, limit: 3000, input: player);
        var bonus = Live<QX_UIComponents_BonusScaleButton>()!;
        // Past the unlock count, the praise and the indicator's first sweep through every zone.
        host.Step(240);
        var x = bonus.indector!.anchoredPosition.X;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);

        Assert.NotEqual(x, bonus.indector.anchoredPosition.X);
        Assert.Equal(0, allocated);
        Console.WriteLine($"end-of-level panel, 100 frames: {elapsed.TotalMilliseconds / 100:F3} ms a frame");
    }
}
