/*
 * Brings a level to its wait for the first tap, taps an empty part of the stage and follows the
 * two animations this starts: ScreenExit on the start screen and ScreenTransition on the play
 * screen. AtTapToStart does the set-up, and the tests then send input through the pointer and step
 * the host to have it handled. A level is run by either PlaySystem or RunwayShow, and
 * HostedWaitsForTap and Show hide which one. Screens are found by object name, so renaming one in
 * a scene breaks these tests.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Runway;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;
using PoseParty.Game.Wardrobe;

namespace PoseParty.Game.Tests.UI;

/// <summary>
/// The tap that starts a level: the start screen's drawing fades and drifts away while the play screen comes in,
/// both short; from the tap on, the start screen's buttons take no press, the play screen takes presses where it
/// rests, a press ends both at once, and none of it allocates.
/// </summary>
public sealed class TapToStartTransitionTests
{
    private const int Width = 540;
    private const int Height = 960;

    // An empty part of the stage: a press there is the level's own tap.
    private static readonly Vector2 StageTap = new(Width * 0.5f, Height * 0.62f);

    /// <summary>
    /// Each row names a level, the play screen that the tap brings in and the number of buttons on
    /// its start screen; the two levels cover both kinds of show.
    /// </summary>
    [Theory]
    [InlineData("Level_Party_03", "InGame", 2)]
    [InlineData("Level_Runway_01", "Dressing", 1)]
    public void The_tap_sends_the_start_screen_away_as_the_play_screen_comes_in_and_no_press_finds_a_leaving_button(
        string level, string playScreen, int startButtons)
    {
        using var host = AtTapToStart(level, out var pointer);
        var start = Screen("TapToStart");
        var exit = start.GetComponent<ScreenExit>()!;
        var play = Screen(playScreen);
        var arrival = play.GetComponent<ScreenTransition>()!;
        // Collected before the tap, while the buttons still take presses, so the same objects can
        // be checked once they are leaving.
        var leaving = start.GetComponentsInChildren<Button>();
        Assert.Equal(startButtons, leaving.Length);
        Assert.All(leaving, b => Assert.True(b.IsInteractable()));
        var style = UiStyle.Current;

        pointer.Press(StageTap);
        host.Step(1, pointer);
        pointer.Release();
        host.Step(1, pointer);
        Assert.False(HostedWaitsForTap());
        Assert.True(exit.Running);
        Assert.True(arrival.Running);
        Assert.True(start.activeInHierarchy, "the start screen went at once, without a way out");

        // On its way out the start screen fades and grows a little; its buttons take no press, even where they rest.
        var (scale, alpha) = exit.Motion;
        // Below 1 the fade has begun, and from 0.3 up the screen is still visible; the scale lies
        // between rest and the style's "leave" value.
        Assert.InRange(alpha, 0.3f, 0.999f);
        Assert.InRange(scale, 1.0001f, style.Transition("leave", "test").from);
        foreach (var b in leaving)
        {
            // Three views of the same rule: the button's own state, a hit test at its centre, and
            // the list of what can be pressed.
            Assert.False(b.IsInteractable(), b.name);
            Assert.False(Pressables.TakesPressAt(b.sceneObject, Pressables.Centre(b.sceneObject)), b.name);
            Assert.DoesNotContain(b.sceneObject, Pressables.All());
        }

        // Every button there is to press takes a press at its centre, where it rests, while the play screen comes in.
        var live = Pressables.All();
        Assert.NotEmpty(live);
        Assert.All(live, o => Assert.True(Pressables.TakesPressAt(o, Pressables.Centre(o)), o.name));

        // Starts at 2 because the frames of the press and of the release have already run.
        var frames = 2;
        while ((exit.Running || arrival.Running) && frames < 120)
        {
            host.Step(1, pointer);
            frames++;
        }

        // The loop waits for both animations, so the longer one sets the count: with 0.2 s and
        // 0.25 s that is 15 frames, and 13 to 17 would pass.
        var longest = MathF.Max(style.Transition("leave", "test").seconds, style.Transition(arrival.role, "test").seconds);
        Assert.InRange(frames, (int)(longest * 60f) - 2, (int)(longest * 60f) + 2);
        Assert.False(start.activeSelf);
        Assert.Equal((1f, Vector2.Zero), arrival.Motion);
        // The exit's pair is scale and alpha, the arrival's is scale and a vector. Both are back
        // at rest, although the start screen is now switched off.
        Assert.Equal((1f, 1f), exit.Motion);
    }

    /// <summary>
    /// Where the second press lands. The enum has to be public because a public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Target
    {
        Perform,
        Handle,
        WhereTheWardrobeButtonRests,
    }

    /// <summary>
    /// The second press comes while both animations run. One frame must end them, and the press
    /// must still do its own work: start the show, grab a handle, or do nothing where the wardrobe
    /// button was.
    /// </summary>
    [Theory]
    [InlineData(Target.Perform)]
    [InlineData(Target.Handle)]
    [InlineData(Target.WhereTheWardrobeButtonRests)]
    public void A_press_during_the_way_in_ends_both_transitions_and_reaches_the_play_screen(Target target)
    {
        using var host = AtTapToStart("Level_Party_03", out var pointer);
        var exit = Screen("TapToStart").GetComponent<ScreenExit>()!;
        var arrival = Screen("InGame").GetComponent<ScreenTransition>()!;
        // Taken before the tap, while the button can still be pressed; afterwards this is just a
        // spot on the screen.
        var wardrobe = Pressables.CentreOf("Open");

        pointer.Press(StageTap);
        host.Step(1, pointer);
        pointer.Release();
        host.Step(1, pointer);
        Assert.True(exit.Running && arrival.Running);

        var play = PlaySystem.Instance;
        var handle = play.IKTargets[0];
        pointer.Press(target switch
        {
            Target.Perform => Pressables.CentreOf("UIButton_Perform"),
            Target.Handle => ScreenOf(handle.transform.position),
            _ => wardrobe,
        });
        host.Step(1, pointer);
        Assert.False(exit.Running);
        Assert.False(arrival.Running);
        Assert.False(Screen("TapToStart").activeSelf);
        host.Step(1, pointer);
        switch (target)
        {
            // A drag is checked while the pointer is still down; the Perform button acts by the
            // release, so its result is checked after that.
            case Target.Handle:
                Assert.Same(handle, play.DraggingIKTarget);
                break;
            case Target.WhereTheWardrobeButtonRests:
                Assert.False(WardrobeShop.Current!.IsOpen);
                break;
        }

        pointer.Release();
        host.Step(1, pointer);
        // Compares both ways: Perform must start the show, and the other two targets must not.
        Assert.Equal(target == Target.Perform, play.state == PlaySystem.State.WatchingShow);
        Assert.False(WardrobeShop.Current!.IsOpen);
    }

    /// <summary>
    /// The first tap runs unmeasured and takes the one-time allocations with it; the level is then
    /// restarted and the second tap is measured.
    /// </summary>
    [Theory]
    [InlineData("Level_Party_03")]
    [InlineData("Level_Runway_01")]
    public void The_second_way_in_allocates_nothing(string level)
    {
        using var host = AtTapToStart(level, out var pointer);
        pointer.Press(StageTap);
        host.Step(1, pointer);
        pointer.Release();
        host.Step(40, pointer);

        // The same level again, from its pause panel: the second tap-to-start of the run.
        var first = Show();
        PausePanel.Current!.UIButton_Restart();
        // Both conditions are needed: while the level reloads Show() can be null, which also
        // differs from the first show, and the wait for a tap tells that the new one is ready.
        host.StepUntil(() => !ReferenceEquals(Show(), first) && HostedWaitsForTap(), limit: 400, input: pointer);
        host.Step(40, pointer);
        // Looked up after the restart, so that it belongs to the start screen now waiting.
        var exit = Screen("TapToStart").GetComponent<ScreenExit>()!;
        pointer.Press(StageTap);
        host.Step(1, pointer);
        pointer.Release();
        // The frame of the press alone has started the exit. The release has not been stepped yet,
        // so it is handled inside the measured span.
        Assert.True(exit.Running);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty frames, a third of a second, must be enough for the exit to finish, as checked
        // below; a longer "leave" time in the style needs more frames here.
        host.Step(20, pointer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(exit.Running);
    }

    /// <summary>
    /// Steps without input until a show waits for its tap, then 40 frames more with the pointer
    /// attached. The caller disposes the host.
    /// </summary>
    private static GameHost AtTapToStart(string level, out TestPointer pointer)
    {
        var host = new GameHost();
        host.Runtime.SetScreenSize(Width, Height);
        host.Start(new GameStartOptions { StartLevel = level });
        host.StepUntil(HostedWaitsForTap, limit: 120);
        pointer = new TestPointer();
        host.Step(40, pointer);
        return host;
    }

    /// <summary>
    /// IsNull is tested before Instance is read, so this is false, not an error, while no show
    /// exists yet.
    /// </summary>
    private static bool HostedWaitsForTap() =>
        (!PlaySystem.IsNull && PlaySystem.Instance.state == PlaySystem.State.WaitToStart) ||
        (!RunwayShow.IsNull && RunwayShow.Instance.state == RunwayShow.State.WaitToStart);

    /// <summary>
    /// The running show as an object to compare by reference: PlaySystem first, then RunwayShow, or
    /// null when neither exists.
    /// </summary>
    private static Behaviour? Show() => !PlaySystem.IsNull ? PlaySystem.Instance : RunwayShow.IsNull ? null : RunwayShow.Instance;

    /// <summary>
    /// Includes inactive objects, because the start screen is asked for again after it has been
    /// switched off. Single throws if the name is missing or used twice.
    /// </summary>
    private static SceneObject Screen(string name) =>
        SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(t => t.name == name).sceneObject;

    /// <summary>
    /// Projects a world point through the main camera and drops the depth, which gives the position
    /// a pointer press needs.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
