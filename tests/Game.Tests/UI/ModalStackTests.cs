using System.Numerics;
using Core;
using Core.Events;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.UI;

/// <summary>
/// The screens that take the pointer form one stack: the top one takes the presses and the keys, pause goes on top of
/// whatever is open, dims it and stops the game's time, and Esc goes back where a screen has a way back.
/// </summary>
public sealed class ModalStackTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    public enum Action
    {
        Escape,
        PauseButton,
        Resume,
        PressOutside,
    }

    /// <summary>Open screen × action → the screen on top afterwards (null: none) and the time scale.</summary>
    public static TheoryData<string, Action, string?, float> Table => new()
    {
        { "in game", Action.Escape, "Pause", 0f },
        { "in game", Action.PauseButton, "Pause", 0f },
        { "in game", Action.Resume, null, 1f },
        { "in game", Action.PressOutside, null, 1f },
        { "End panel", Action.Escape, "Pause", 0f },
        { "End panel", Action.PauseButton, "Pause", 0f },
        { "End panel", Action.Resume, "End panel", 1f },
        { "End panel", Action.PressOutside, "End panel", 1f },
        { "Fail", Action.Escape, "Pause", 0f },
        { "Fail", Action.PauseButton, "Pause", 0f },
        { "Fail", Action.Resume, "Fail", 1f },
        { "Fail", Action.PressOutside, "Fail", 1f },
        { "Wardrobe", Action.Escape, null, 1f },
        { "Wardrobe", Action.PauseButton, "Pause", 0f },
        { "Wardrobe", Action.Resume, "Wardrobe", 1f },
        { "Wardrobe", Action.PressOutside, "Wardrobe", 1f },
        // The map covers the level; Esc goes back, the pause button (drawn over every screen) pauses over it.
        { "Level map", Action.Escape, null, 1f },
        { "Level map", Action.PauseButton, "Pause", 0f },
        { "Level map", Action.Resume, "Level map", 1f },
        { "Level map", Action.PressOutside, "Level map", 1f },
        { "Pause", Action.Escape, null, 1f },
        { "Pause", Action.PauseButton, "Pause", 0f },
        { "Pause", Action.Resume, null, 1f },
        { "Pause", Action.PressOutside, "Pause", 0f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void An_action_on_an_open_screen_leaves_the_expected_screen_on_top_visible_and_pays_nothing(
        string screen, Action action, string? top, float timeScale)
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(Width, Height);
        var hand = new Hand();
        Open(host, hand, screen);
        var coins = QX_Coinsystem_CoinManager.Instance.TotalCoins;
        var level = host.Runtime.Scenes.GetByName(LevelOf(screen));

        switch (action)
        {
            case Action.Escape:
                hand.Key(host, Key.Escape);
                break;
            case Action.PauseButton:
                // Where the pause button is; while paused it is hidden and the press meets the panel's backdrop.
                hand.Tap(host, Pressables.Centre(SceneObject.FindObjectsOfType<PauseButton>(includeInactive: true).Single().sceneObject));
                break;
            case Action.Resume:
                if (!PausePanel.IsPaused)
                {
                    hand.Tap(host, Pressables.Centre(SceneObject.FindObjectsOfType<PauseButton>().Single().sceneObject));
                    Assert.True(PausePanel.IsPaused);
                }

                hand.Tap(host, Pressables.CentreOf("UIButton_Resume"));
                break;
            case Action.PressOutside:
                // Beside the portrait area, where a wide window shows only the stage.
                hand.Tap(host, new Vector2(20f, Height * 0.5f));
                break;
        }

        hand.Wait(host, 240);
        Assert.Equal(top, ModalStack.TopScreen?.title);
        Assert.Equal(timeScale, Time.timeScale);
        if (ModalStack.TopScreen is { } open)
        {
            AssertDrawnOnTop(open);
        }

        Assert.Equal(coins, QX_Coinsystem_CoinManager.Instance.TotalCoins);
        Assert.Same(level, host.Runtime.Scenes.GetByName(LevelOf(screen)));
    }

    [Fact]
    public void A_pause_holds_the_claimed_reward_the_no_thanks_button_the_flying_coin_and_the_feedback_text()
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(Width, Height);
        var hand = new Hand();
        Open(host, hand, "End panel");
        var noThanks = SceneObject.FindObjectsOfType<QX_UIComponents_NoThanksButton>(includeInactive: true).Single().sceneObject;

        // Panel open for about 1 s, then paused for 10 s: no-thanks waits for 6 s of play, not of the clock.
        hand.Wait(host, 1);
        hand.Key(host, Key.Escape);
        QX_Events_Feedback_FeedbackEvent.Send(FeedbackType.Good, 1f);
        var label = SceneObject.FindObjectsOfType<QX_FeedbackSystem_FeedBackText>().First(t => t.feedBackType == FeedbackType.Good).text!;
        QX_Events_Coin_CoinCollectEvent.Send(new Vector3(0f, 1f, 0f));
        var coin = SceneObject.FindObjectsOfType<RectTransform>().Single(r => r.sceneObject.name.StartsWith("FlyingCoin", StringComparison.Ordinal));
        var coinAt = coin.position;
        var alpha = label.color.a;
        hand.Wait(host, 600);
        Assert.False(noThanks.activeSelf);
        Assert.Equal(alpha, label.color.a);
        Assert.Equal(coinAt, coin.position);
        Assert.Equal("Pause", ModalStack.TopScreen?.title);
        AssertDrawnOnTop(ModalStack.TopScreen!);

        hand.Key(host, Key.Escape);
        hand.Wait(host, 240);
        Assert.False(noThanks.activeSelf);
        Assert.True(label.color.a < alpha || label.color.a > alpha, "The feedback text did not go on after the pause.");
        hand.Wait(host, 90);
        Assert.True(noThanks.activeSelf);

        // The claimed reward's next level comes 3 s of play after the press, however long a pause in between lasts.
        hand.Tap(host, Pressables.CentreOf("OnClick"));
        hand.Key(host, Key.Escape);
        hand.Wait(host, 400);
        Assert.NotNull(host.Runtime.Scenes.GetByName("Level_Party_01"));
        hand.Key(host, Key.Escape);
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is null, limit: 200, input: hand);
    }

    private static string LevelOf(string screen) => screen == "Fail" ? "Level_Dance_02" : "Level_Party_01";

    private static void Open(GameHost host, Hand hand, string screen)
    {
        host.Start(new GameStartOptions { StartLevel = LevelOf(screen) });
        host.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null, limit: 120);
        hand.Wait(host, 40);
        switch (screen)
        {
            case "Wardrobe":
                hand.Tap(host, Pressables.CentreOf("Open"));
                break;
            case "Pause":
                hand.Key(host, Key.Escape);
                break;
            case "Level map":
                hand.Tap(host, Pressables.Centre(SceneObject.FindObjectsOfType<LevelMapButton>().Single().sceneObject));
                break;
            case "in game":
                hand.Tap(host, new Vector2(Width * 0.5f, Height * 0.62f));
                hand.Wait(host, 30);
                break;
            default:
                var player = new AutoPlayer(1) { PerformAtOnce = screen == "Fail" };
                var state = screen == "Fail" ? PlaySystem.State.Failed : PlaySystem.State.Completed;
                host.StepUntil(() => PlaySystem.Instance.state == state, limit: 3000, input: player);
                hand.Wait(host, 30);
                break;
        }

        Assert.Equal(screen == "in game" ? null : screen, ModalStack.TopScreen?.title);
    }

    // The top screen's canvas draws above every other enabled canvas but the pause canvas, whose only widget while
    // it is not the top is its small button.
    private static void AssertDrawnOnTop(ModalScreen top)
    {
        Assert.True(top.sceneObject.activeInHierarchy);
        var own = top.OrderedCanvas!;
        Assert.True(own.isActiveAndEnabled);
        foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (ReferenceEquals(canvas, own) || !canvas.isActiveAndEnabled || !canvas.isRootCanvas || canvas.sceneObject.name == "PauseCanvas")
            {
                continue;
            }

            Assert.True(canvas.sortingOrder < own.sortingOrder, $"{canvas.sceneObject.name} ({canvas.sortingOrder}) draws over {top.title} ({own.sortingOrder}).");
        }
    }
}
