/*
 * Runs a loaded level through a hosted game, drives it with scripted taps, drags and key presses,
 * and checks what the player would see and feel. A nested wrapper loads the level before the
 * script begins, so frame numbers in a test count from the moment the level is ready to play.
 * Tests queue input for coming frames, step the host past them, then read the play system and
 * scene objects found by name. The game's time scale is static state shared with the pause panel,
 * so the wrapper puts it back to 1 when a test ends.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Support;
using PoseParty.Game.UI;

namespace PoseParty.Game.Tests.Play;

/// <summary>A real level around the play system: snaps that pop at their ring, the meter, the show's end, the fade, pause.</summary>
public sealed class LevelFeelTests
{
    private const string Level = "Level_Dance_01";
    private static readonly Vector2 Middle = new(270, 500);

    // Top left: on the pause panel's backdrop, away from its buttons.
    private static readonly Vector2 Corner = new(40, 900);

    private sealed class RealLevel : IDisposable
    {
        /// <summary>
        /// Waits for both the play system and the named scene, then gives them two more frames to
        /// settle. These steps do not pass Input, so the script has not begun when a test queues
        /// its first entry at frame 1.
        /// </summary>
        public RealLevel(string level = Level)
        {
            Host = new GameHost();
            Host.Start(new GameStartOptions { StartLevel = level });
            Host.StepUntil(() => !PlaySystem.IsNull && Host.Runtime.Scenes.GetByName(level) is not null, limit: 30);
            Host.Step(2);
        }

        public GameHost Host { get; }

        public ScriptedInputSource Input { get; } = new();

        /// <summary>
        /// Looked up on each read, so after a restart it yields the new level's play system. A test
        /// that must tell the two apart has to keep the old reference itself.
        /// </summary>
        public PlaySystem Play => PlaySystem.Instance;

        /// <summary>
        /// The camera's result carries a depth as its third value, which is dropped because input
        /// takes flat screen points. The answer holds only for the camera's present position.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Play.PlayCamera!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Steps until the script has read the given frame.</summary>
        public void RunTo(int frame)
        {
            // Does nothing when the script is already at or past the frame, so entries must be
            // queued before the run that should read them.
            while (Input.Frame < frame)
            {
                Host.Step(1, Input);
            }
        }

        public void Dispose()
        {
            // A test may end, or fail, while the game is paused at 0; left so, the next level in
            // this process would start with its time stopped.
            Time.timeScale = 1f;
            Host.Dispose();
        }
    }

    /// <summary>An object of the loaded scenes by name, active or not.</summary>
    private static SceneObject Find(string name)
    {
        SceneObject? found = null;
        // The visit goes on after a match, but the first object found is kept, so a duplicate name
        // later in the order is ignored.
        Runtime.Current.VisitAll(o => found ??= o.name == name ? o : null);
        return found ?? throw new InvalidOperationException($"no object '{name}'");
    }

    [Fact]
    public void The_meter_is_empty_before_the_first_drag_and_the_level_fades_in()
    {
        using var level = new RealLevel();
        Assert.True(Find("FadeIn").activeSelf);
        level.Input.Tap(1, Middle);
        level.RunTo(4);

        Assert.Equal(PlaySystem.State.ControllingIK, level.Play.state);
        Assert.Equal(0f, level.Play.ClosenessSlider!.value, 3);
        // The fade is still allowed to be active at the first drag; 30 frames later it must have
        // switched itself off.
        level.Host.Step(30, level.Input);
        Assert.False(Find("FadeIn").activeSelf);
    }

    [Fact]
    public void A_snap_pops_its_ring_in_the_snap_colour_and_bursts_at_the_ring()
    {
        using var level = new RealLevel();
        level.Input.Tap(1, Middle);
        level.RunTo(3);
        var target = level.Play.IKTargets[0];
        var marker = target.indicatorTransform!;
        var ring = marker.GetChild(0);
        // Scale and colour are read before the snap, since the pop changes both and the later
        // checks compare against these resting values.
        var restScale = ring.localScale.X;
        var colour = (Color32)ring.sceneObject.GetComponent<SpriteRenderer>()!.color;
        var burst = Find("pfxCorrect").GetComponent<ParticleSystem>()!;
        // Like a player, drag once the camera has settled on the pose view.
        level.Host.StepUntil(() => QX_Camera_CameraManager.IsNull || QX_Camera_CameraManager.Instance.Brain is not { IsBlending: true },
            limit: 200, input: level.Input);
        // Both screen points are worked out now that the camera is still; taken earlier, they
        // would miss the handle and its ring once the view had moved.
        level.Input.Drag(level.Input.Frame + 1, level.ScreenOf(target.transform.position), level.ScreenOf(marker.position), 12);
        level.Host.StepUntil(() => target.isSnapped, limit: 20, input: level.Input);

        // The burst of this frame started at the ring, in the ring's colour, not at the player's body.
        Assert.True(burst.particleCount > 10);
        // The count check before this loop matters: with no particles the loop would pass without
        // checking anything.
        foreach (var p in burst.particles)
        {
            Assert.True(Vector3.Distance(p.position, marker.position) < 0.15f, $"a particle is at {p.position}, the ring at {marker.position}");
            // Alpha is set to 255 on the expected side, so the ring's own transparency does not
            // count. The colour is the one read before the snap, not the green the ring turns to.
            Assert.Equal(new Color32(colour.r, colour.g, colour.b, 255).ToString(), ((Color32)p.startColor).ToString());
        }

        // A paused game holds the pop where it is: it runs on game time.
        Time.timeScale = 0f;
        var paused = ring.localScale.X;
        level.Host.Step(20, level.Input);
        Assert.Equal(paused, ring.localScale.X);
        Time.timeScale = 1f;

        // The pop may already have grown before the pause, so the search for its peak starts from
        // the held size. Within 20 frames the ring must pass 1.3 times its resting size and come
        // back to it; a resting 0.5 would have to exceed 0.65.
        var biggest = paused;
        for (var i = 0; i < 20; i++)
        {
            level.Host.Step(1, level.Input);
            biggest = MathF.Max(biggest, ring.localScale.X);
        }

        Assert.True(biggest > restScale * 1.3f, $"the ring grew only to {biggest} from {restScale}");
        Assert.Equal(restScale, ring.localScale.X, 3);
        Color32 shown = ring.sceneObject.GetComponent<SpriteRenderer>()!.color;
        Assert.Equal("#6BFF9E", $"#{shown.r:X2}{shown.g:X2}{shown.b:X2}");
    }

    /// <summary>
    /// A loss is produced by performing without placing the handles first, a win by letting the
    /// automatic player pose properly. Each outcome must lead to its own caption.
    /// </summary>
    [Theory]
    [InlineData(true, "CLAIM BONUS")]
    [InlineData(false, "TRY AGAIN")]
    public void The_end_of_the_show_says_what_comes_next(bool win, string choice)
    {
        using var level = new RealLevel();
        var player = new AutoPlayer(1) { PerformAtOnce = !win };
        var end = win ? PlaySystem.State.Completed : PlaySystem.State.Failed;
        level.Host.StepUntil(() => level.Play.state == end, limit: 2000, input: player);
        // No input is passed here, so no tap can dismiss the end screen before its texts are read.
        level.Host.Step(240);

        // The end-of-level screen offers the next step; no second caption of the level's own competes with it.
        var shown = new List<string>();
        Runtime.Current.VisitAll(o =>
        {
            // The visit also reaches inactive objects, whose captions the player does not see, so
            // those are filtered out along with empty texts.
            if (o.activeInHierarchy && o.GetComponent<Text>() is { } t && t.text.Length > 0)
            {
                shown.Add(t.text);
            }
        });
        Assert.Contains(choice, shown);
        Assert.DoesNotContain(shown, t => t.StartsWith("Tap to", StringComparison.Ordinal));
    }

    [Fact]
    public void Esc_pauses_the_game_time_and_presses_on_the_panel_never_reach_the_level()
    {
        using var level = new RealLevel();
        var figure = level.Play.Figures[0];
        level.Input.KeyPress(1, Key.Escape);
        // This tap lands while the game is paused. If it leaked through the panel, the level would
        // leave WaitToStart, which is checked below both during the pause and after it.
        level.Input.Tap(5, Corner);
        level.RunTo(8);

        Assert.True(PausePanel.IsPaused);
        Assert.True(Find("PausePanel").activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(PlaySystem.State.WaitToStart, level.Play.state);
        var before = Time.time;
        // The host keeps stepping frames while paused; only game time must stand still.
        level.Host.Step(10, level.Input);
        Assert.Equal(before, Time.time);

        level.Input.KeyPress(level.Input.Frame + 1, Key.Escape);
        level.Host.Step(3, level.Input);
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(PlaySystem.State.WaitToStart, level.Play.state);
        Assert.True(figure.sceneObject.activeInHierarchy);

        // Shows that a tap does start this level, so the earlier one was held back by the panel
        // and not by a level that ignores taps.
        level.Input.Tap(level.Input.Frame + 1, Middle);
        level.Host.Step(3, level.Input);
        Assert.Equal(PlaySystem.State.ControllingIK, level.Play.state);
    }

    [Fact]
    public void The_pause_button_opens_on_the_press_and_the_level_does_not_start_from_it_then_resume_and_restart_work()
    {
        using var level = new RealLevel();
        // The centre of the button's rectangle serves directly as the tap point. It is kept
        // because the button is hidden during the pause and is pressed again later at the same
        // place.
        var button = ((RectTransform)Find("PauseButton").transform).GetWorldRect().center;
        level.Input.Tap(1, button);
        level.RunTo(4);
        Assert.True(PausePanel.IsPaused);
        Assert.Equal(PlaySystem.State.WaitToStart, level.Play.state);
        Assert.False(Find("PauseButton").activeInHierarchy);

        var resume = ((RectTransform)Find("resume").transform).GetWorldRect().center;
        level.Input.Tap(6, resume);
        level.RunTo(9);
        Assert.False(PausePanel.IsPaused);
        Assert.Equal(PlaySystem.State.WaitToStart, level.Play.state);

        level.Input.Tap(11, button);
        level.RunTo(13);
        var restart = ((RectTransform)Find("restart").transform).GetWorldRect().center;
        // Kept so the wait below can see the restart: the reloaded level has the same name and
        // state, and only a different instance proves it was loaded anew.
        var old = level.Play;
        level.Input.Tap(15, restart);
        level.RunTo(17);
        level.Host.StepUntil(() => !PlaySystem.IsNull && !ReferenceEquals(PlaySystem.Instance, old), limit: 60, input: level.Input);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(PausePanel.IsPaused);
        Assert.NotNull(level.Host.Runtime.Scenes.GetByName(Level));
        Assert.Equal(PlaySystem.State.WaitToStart, PlaySystem.Instance.state);
    }
}
