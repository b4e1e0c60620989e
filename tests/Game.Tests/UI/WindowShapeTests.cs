/*
 * Plays real levels in a GameHost at a range of window sizes and measures the buttons at each
 * stage. Hand makes single taps and key presses, AutoPlayer plays whole stretches, and StepUntil
 * advances the game to a state within a step limit. Check does the measuring and adds the stage's
 * name to a list only after it passes, so comparing that list at the end also proves the order of
 * the stages. The window size is set before the host starts in these tests, so the first layout
 * already uses it.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.UI;

/// <summary>
/// Every screen at every window shape: the UI lays out in a 9:16 area centred in the window, so each button of the
/// screen on top lies inside the window and the press at its centre reaches it.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Three sizes are exactly 9:16, four are landscape and one is square. A window narrower than
    /// 9:16 occurs only in the safe area test, as 800 by 2000.
    /// </summary>
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 360, 640 }, { 1080, 1920 }, { 800, 600 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2000, 2000 },
    };

    /// <summary>
    /// In a wide window the height limits: 1080 x 9 / 16 = 607.5 wide, and (1920 - 607.5) / 2 =
    /// 656.25 is left on each side. In 800 x 2000 the width limits: 800 x 16 / 9 = 1422.22 high,
    /// with 288.89 above and below.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 656.25f, 0f, 607.5f, 1080f)]
    [InlineData(360f, 640f, 0f, 0f, 360f, 640f)]
    [InlineData(800f, 2000f, 0f, 288.8889f, 800f, 1422.2222f)]
    [InlineData(2000f, 2000f, 437.5f, 0f, 1125f, 2000f)]
    public void The_safe_area_is_the_largest_portrait_rect_centred_in_the_window(float w, float h, float x, float y, float width, float height)
    {
        var r = Screen.SafeAreaOf(w, h, 9f / 16f);
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
        // An aspect of zero means no limit, and the whole window is returned.
        Assert.Equal(new Rect(0f, 0f, w, h), Screen.SafeAreaOf(w, h, 0f));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_button_of_every_pose_level_screen_is_inside_the_window_and_a_press_at_its_centre_works(int width, int height)
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(width, height);
        var hand = new Hand();
        var seen = new List<string>();
        host.Start(new GameStartOptions { StartLevel = "Level_Party_01" });
        // Both conditions are needed, as the first taps use the wardrobe as well as the level.
        host.StepUntil(() => !PlaySystem.IsNull && WardrobeShop.Current is not null, limit: 120);
        hand.Wait(host, 40);
        Check("tap to start", seen);

        hand.Tap(host, Pressables.CentreOf("Open"));
        Assert.True(WardrobeShop.Current!.IsOpen);
        Check("wardrobe", seen);
        hand.Tap(host, Pressables.CentreOf("UIButton_Close"));
        Assert.False(WardrobeShop.Current!.IsOpen);

        hand.Tap(host, PauseButtonCentre());
        Assert.True(PausePanel.IsPaused);
        Check("pause", seen);
        hand.Tap(host, Pressables.CentreOf("UIButton_Resume"));
        Assert.False(PausePanel.IsPaused);

        // The point is a share of the window, so the same tap starts the level at each size.
        hand.Tap(host, new Vector2(width * 0.5f, height * 0.62f));
        host.StepUntil(() => PlaySystem.Instance.state == PlaySystem.State.ControllingIK, limit: 30, input: hand);
        // While the start screen goes and the play screen comes in, everything to press is already where it rests.
        Assert.True(SceneObject.Find("InGame")!.GetComponent<ScreenTransition>()!.Running);
        // The assertion above makes sure this check runs during the transition. Without it a
        // faster transition would turn this into a second check of the settled screen.
        Check("in game, coming in", seen);
        hand.Wait(host, 30);
        Check("in game", seen);

        // A resize in the middle of the level (F11 or a dragged edge) lays everything out again at once.
        host.Runtime.SetScreenSize(height, width);
        // One step must be enough for the new layout. Swapping the sides turns landscape into
        // portrait and back; for the square size it changes nothing.
        hand.Wait(host, 1);
        Check("in game after a resize", seen);
        host.Runtime.SetScreenSize(width, height);
        hand.Wait(host, 1);

        var player = new AutoPlayer(1);
        host.StepUntil(() => PlaySystem.Instance.state == PlaySystem.State.Completed, limit: 3000, input: player);
        // A reason here would mean the player gave up on the way.
        Assert.Null(player.StoppedBecause);
        hand.Wait(host, 420);
        Check("end panel", seen);

        // The first Escape puts the pause panel on top of the end panel; the second closes it and
        // must give the top place back.
        hand.Key(host, Key.Escape);
        Assert.Same(ModalStack.TopScreen, PausePanel.Current!.panel!.GetComponent<ModalScreen>());
        Check("pause over the end panel", seen);
        hand.Key(host, Key.Escape);
        Assert.Equal("End panel", ModalStack.TopScreen?.title);

        // Read before the press, so the comparison measures the gain. It is a lower bound: 240
        // coins or more pass.
        var coins = QX_Coinsystem_CoinManager.Instance.TotalCoins;
        hand.Tap(host, Pressables.CentreOf("OnClick"));
        Assert.True(QX_Coinsystem_CoinManager.Instance.TotalCoins >= coins + 240, "The bonus press paid nothing.");
        // The level's scene going away shows that the press also led on from the end panel.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Party_01") is null, limit: 400, input: hand);
        Assert.Equal(
            ["tap to start", "wardrobe", "pause", "in game, coming in", "in game", "in game after a resize", "end panel", "pause over the end panel"], seen);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_fail_screen_and_a_runway_level_fit_every_window(int width, int height)
    {
        // Declared outside both blocks because two hosts add to it, one after the other; the first
        // is disposed before the second starts.
        var seen = new List<string>();
        using (var host = new GameHost())
        {
            host.Runtime.SetScreenSize(width, height);
            var hand = new Hand();
            host.Start(new GameStartOptions { StartLevel = "Level_Dance_02" });
            // This player is meant to lose: with PerformAtOnce set, the wait is for the Failed
            // state.
            var player = new AutoPlayer(1) { PerformAtOnce = true };
            host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.Failed, limit: 3000, input: player);
            hand.Wait(host, 60);
            Check("fail", seen);
            hand.Tap(host, Pressables.CentreOf("SendRestartLevelEvent"));
            // Asking IsNull first keeps the condition from touching Instance at a moment when no
            // PlaySystem exists.
            host.StepUntil(() => !PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart, limit: 400, input: hand);
        }

        using (var host = new GameHost())
        {
            host.Runtime.SetScreenSize(width, height);
            var hand = new Hand();
            host.Start(new GameStartOptions { StartLevel = "Level_Runway_01" });
            host.StepUntil(() => !PoseParty.Game.Runway.RunwayShow.IsNull, limit: 120);
            hand.Wait(host, 40);
            Check("runway", seen);
            hand.Tap(host, new Vector2(width * 0.5f, height * 0.62f));
            Assert.Equal(PoseParty.Game.Runway.RunwayShow.State.Dressing, PoseParty.Game.Runway.RunwayShow.Instance.state);
            // As in the pose level, this proves that the next check happens while the old screen
            // is still leaving.
            Assert.True(SceneObject.Find("TapToStart")!.GetComponent<ScreenExit>()!.Running);
            Check("runway, dressing coming in", seen);
            var player = new AutoPlayer(1);
            host.StepUntil(() => host.Runtime.QuitRequested, limit: 6000, input: player);
            // A quit alone proves little, because the autoplayer also ends the run when it is
            // stuck. No stop reason together with the completion line in the log shows a finished
            // level.
            Assert.Null(player.StoppedBecause);
            Assert.True(host.Log.Contains("Level Completed"));
        }

        Assert.Equal(["fail", "runway", "runway, dressing coming in"], seen);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_unlock_pill_overlaps_neither_the_level_pill_nor_the_coin_pill(int width, int height)
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(width, height);
        host.Start(new GameStartOptions { StartLevel = "Level_Party_01" });
        host.StepUntil(() => !PlaySystem.IsNull, limit: 120);
        host.Step(5);
        // Single fails if the name is missing or used twice, so a renamed pill cannot slip through
        // unmeasured.
        Rect RectOf(string name) =>
            SceneObject.FindObjectsOfType<RectTransform>().Single(r => r.sceneObject.name == name).GetWorldRect();

        var unlock = RectOf("unlockBack");
        foreach (var other in new[] { "levelPlate", "hudCoinPill" })
        {
            var r = RectOf(other);
            // The comparisons are strict, so pills that only touch do not overlap: if one ends at
            // x = 100 and the other begins there, 100 < 100 is false.
            var overlap = unlock.xMin < r.xMax && r.xMin < unlock.xMax && unlock.yMin < r.yMax && r.yMin < unlock.yMax;
            Assert.False(overlap, $"At {width}x{height} the unlock pill {unlock} overlaps {other} {r}.");
        }
    }

    [Fact]
    public void The_autoplayer_stops_naming_a_button_it_needs_that_lies_outside_the_window()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Party_01" });
        host.StepUntil(() => !PlaySystem.IsNull, limit: 120);
        // A layout fault: the Perform button pushed below the window's edge.
        var perform = SceneObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.onClick.Any(c => c.method == "UIButton_Perform"));
        ((RectTransform)perform.transform).anchoredPosition = new Vector2(0f, -900f);
        var player = new AutoPlayer(1);
        // The player ends the run itself once it finds the button out of reach, well before a full
        // game would.
        host.StepUntil(() => host.Runtime.QuitRequested, limit: 3000, input: player);

        Assert.NotNull(player.StoppedBecause);
        Assert.Contains("\"PerformButton\" lies outside the window", player.StoppedBecause);
        Assert.True(host.Log.Contains("Autoplay stops: the button \"PerformButton\""));
        // The level is still in the posing state, so Perform was never triggered by some other way
        // than the button.
        Assert.Equal(PlaySystem.State.ControllingIK, PlaySystem.Instance.state);
    }

    /// <summary>
    /// Single also insists that there is exactly one pause button to find.
    /// </summary>
    private static Vector2 PauseButtonCentre() =>
        Pressables.Centre(SceneObject.FindObjectsOfType<PauseButton>().Single().sceneObject);

    // Every press receiver the player can reach now (on an enabled canvas, not under the top screen) lies wholly
    // inside the window, and the top widget at its centre is that receiver.
    private static void Check(string screen, List<string> seen)
    {
        var w = Screen.width;
        var h = Screen.height;
        // With no top screen, or one without an ordered canvas, the lowest possible order is used,
        // so nothing is filtered out by order.
        var topOrder = ModalStack.TopScreen?.OrderedCanvas?.sortingOrder ?? int.MinValue;
        var problems = new List<string>();
        var count = 0;
        foreach (var obj in Pressables.All())
        {
            var canvas = obj.GetComponentInParent<Canvas>()?.rootCanvas;
            // Strictly lower orders are skipped, so the top screen's own canvas, being equal, is
            // still checked.
            if (canvas is null || !canvas.isActiveAndEnabled || canvas.sortingOrder < topOrder)
            {
                continue;
            }

            count++;
            var r = ((RectTransform)obj.transform).GetWorldRect();
            // Half a pixel of slack absorbs rounding in the layout: in a window 1080 wide, a right
            // edge at 1080.4 passes and one at 1080.6 does not.
            if (r.xMin < -0.5f || r.yMin < -0.5f || r.xMax > w + 0.5f || r.yMax > h + 0.5f)
            {
                problems.Add($"{obj.name} at {r.xMin:0},{r.yMin:0}..{r.xMax:0},{r.yMax:0} lies outside {w}x{h}");
            }
            else if (!Pressables.TakesPressAt(obj, r.center))
            {
                // Names the widget that took the press instead, which points at whatever covers
                // the button.
                problems.Add($"{obj.name}: a press at its centre reaches {EventSystem.current?.RaycastTop(r.center)?.sceneObject.name ?? "nothing"}");
            }
        }

        // If the filter skipped everything the problem list would be empty too, and the screen
        // would pass unmeasured.
        Assert.True(count > 0, $"{screen} at {w}x{h}: nothing to press.");
        // Problems are collected first, so one failure lists every misplaced or covered button of
        // the screen.
        Assert.True(problems.Count == 0, $"{screen} at {w}x{h}: " + string.Join("; ", problems));
        seen.Add(screen);
    }
}
