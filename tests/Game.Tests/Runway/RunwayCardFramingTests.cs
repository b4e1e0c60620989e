using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Runway;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;

namespace PoseParty.Game.Tests.Runway;

/// <summary>
/// The view over a runway level's end card: at every window shape the model poses in the window, clear of every
/// drawn plate, button and text of the HUD and of the card; the HUD's unlock bar gives way over the card and comes
/// back with the next level.
/// </summary>
public sealed class RunwayCardFramingTests
{
    // From the head bone to the top of her hair.
    private const float HeadTop = 0.3f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Over_the_end_card_she_poses_clear_of_the_hud_and_the_card(int width, int height)
    {
        using var host = new GameHost();
        host.Runtime.SetScreenSize(width, height);
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_01" });
        host.StepUntil(() => !RunwayShow.IsNull, limit: 60);
        var show = RunwayShow.Instance;
        var player = new AutoPlayer(1) { TakeBonus = _ => false, BonusDelayFrames = _ => 100000 };
        host.StepUntil(() => show.state == RunwayShow.State.Completed, limit: 6000, input: player);
        var brain = QX_Camera_CameraManager.Instance.Brain!;
        host.StepUntil(() => !brain.IsBlending && QX_Camera_CameraManager.Instance.currentCamera!.cameraCode == CameraCode.Third,
            limit: 600, input: player);
        // The card has popped in and the unlock bar has given way.
        host.Step(40, player);
        var unlock = SceneObject.Find("UnlockProgress")!.GetComponent<GiveWay>()!;
        Assert.Equal(1f, unlock.Share);

        var her = ScreenBox(show.model!);
        Assert.True(her.xMin >= 0f && her.xMax <= width && her.yMin >= 0f && her.yMax <= height,
            $"at {width}x{height} she is at {Describe(her)}, not wholly in the window");
        Assert.True(her.height > height * 0.14f, $"at {width}x{height} she is only {her.height:0} px tall");
        var problems = new List<string>();
        foreach (var g in SceneObject.FindObjectsOfType<Graphic>())
        {
            if (Drawn(g, width, height) is { } r && Overlaps(r, her))
            {
                problems.Add($"{g.name} at {Describe(r)}");
            }
        }

        Assert.True(problems.Count == 0, $"at {width}x{height} she ({Describe(her)}) is behind " + string.Join("; ", problems));
    }

    [Fact]
    public void The_unlock_bar_gives_way_only_while_the_end_card_is_up()
    {
        using var host = new GameHost();
        host.Start(new GameStartOptions { StartLevel = "Level_Runway_01" });
        host.StepUntil(() => !RunwayShow.IsNull, limit: 60);
        var unlock = SceneObject.Find("UnlockProgress")!;
        var giveWay = unlock.GetComponent<GiveWay>()!;
        var bar = (RectTransform)SceneObject.Find("unlockBack")!.transform;
        var rest = bar.GetWorldRect();
        var player = new AutoPlayer(1) { TakeBonus = _ => true, BonusDelayFrames = _ => 60 };
        var show = RunwayShow.Instance;
        host.StepUntil(() => show.state == RunwayShow.State.Walking, limit: 6000, input: player);
        Assert.Equal(0f, giveWay.Share);
        Assert.Equal(1f, bar.GetComponent<Image>()!.GetDrawColor().a / bar.GetComponent<Image>()!.color.a, 3);

        host.StepUntil(() => giveWay.Share >= 1f, limit: 6000, input: player);
        // Only the drawing went: the layout is where it rests, and the bar draws nothing.
        Assert.Equal(rest, bar.GetWorldRect());
        Assert.Equal(0f, bar.GetComponent<Image>()!.GetDrawColor().a);

        // The bonus taken, the next level comes and the bar with it.
        host.StepUntil(() => host.Runtime.Scenes.GetByName("Level_Runway_01") is null && (!PlaySystem.IsNull || !RunwayShow.IsNull),
            limit: 1200, input: player);
        host.Step(30);
        var next = SceneObject.Find("unlockBack")!.GetComponent<Image>()!;
        Assert.Equal(0f, SceneObject.Find("UnlockProgress")!.GetComponent<GiveWay>()!.Share);
        Assert.Equal(next.color.a, next.GetDrawColor().a, 3);
    }

    // Her bones on screen, with the top of her head, and a few pixels round them for the flesh and cloth.
    private static Rect ScreenBox(Transform model)
    {
        var camera = Camera.main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        foreach (var t in model.sceneObject.GetComponentsInChildren<Transform>())
        {
            Add(t.position);
            if (t.name == "Head")
            {
                Add(t.position + new Vector3(0f, HeadTop, 0f));
            }
        }

        var pad = Screen.height * 0.01f;
        return new Rect(min.X - pad, min.Y - pad, max.X - min.X + (2 * pad), max.Y - min.Y + (2 * pad));
    }

    // The rect a graphic draws on screen, or null when it draws nothing there or fills the window (a backdrop).
    private static Rect? Drawn(Graphic g, int width, int height)
    {
        if (!g.isActiveAndEnabled || g.GetDrawColor().a < 0.05f || g is Text { text.Length: 0 } || g.transform is not RectTransform rt)
        {
            return null;
        }

        var canvas = g.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is null || canvas.renderMode == RenderMode.WorldSpace || !canvas.isActiveAndEnabled)
        {
            return null;
        }

        var r = rt.GetWorldRect();
        return r.width * r.height > width * height * 0.5f ? null : r;
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static string Describe(Rect r) => FormattableString.Invariant($"{r.xMin:0},{r.yMin:0}..{r.xMax:0},{r.yMax:0}");
}
