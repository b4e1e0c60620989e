/*
 * Plays a small level from a test fixture by scripted input and checks its states, log lines and
 * progression events. A test first taps to leave the waiting state, then queues drags or taps for
 * later frames and steps the level past them. The order of events matters: progress is counted
 * when the show is won, and loading waits for a tap. The last class holds a handle in a long drag
 * and measures that the frames allocate no memory.
 */
using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Play;

/// <summary>A pose level played through the real input path: tap, drag, perform, watch, tap on.</summary>
public sealed class PlaySystemTests
{
    private static readonly Vector2 Corner = new(20, 900);

    /// <summary>
    /// Call it once on a fresh level, before other input: its tap is fixed at frame 1 and it leaves
    /// the script at frame 3. That is why the tests queue their next input at frame 5.
    /// </summary>
    private static void StartLevel(PlayLevelFixture level)
    {
        level.Input.Tap(1, Corner);
        level.RunTo(3);
        Assert.Equal(PlaySystem.State.ControllingIK, level.Play.state);
    }

    /// <summary>
    /// Drags one handle onto its marker and returns the next frame free for input. Starting at 5,
    /// it runs the script to 19, past the end of the drag, and returns 20. The screen points are
    /// read at the call, so the handle must not move between the call and the drag.
    /// </summary>
    private static int Drag(PlayLevelFixture level, int frame, IKTarget target)
    {
        var from = level.ScreenOf(target.transform);
        var to = level.ScreenOf(target.indicatorTransform!);
        level.Input.Drag(frame, from, to, 12);
        level.RunTo(frame + 14);
        return frame + 15;
    }

    [Fact]
    public void Dragging_every_handle_home_and_performing_dances_right_advances_once_and_the_next_tap_loads()
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        var canvas = SceneObject.Find("Canvas")!.transform;
        Assert.True(canvas.Find("InGame")!.sceneObject.activeSelf);
        Assert.False(canvas.Find("TapToStart")!.sceneObject.activeSelf);

        var frame = 5;
        foreach (var target in level.Play.IKTargets)
        {
            frame = Drag(level, frame, target);
            Assert.True(target.isSnapped);
            // A snapped handle is switched off, so a later drag that passes over it cannot pick it
            // up again.
            Assert.False(target.sceneObject.activeSelf);
        }

        level.Step(1);
        Assert.Equal(1f, level.Play.ClosenessSlider!.value, 3);

        // The frame number comes from the last drag, so this tap follows it however many handles
        // there are: with two handles, 5 becomes 20 and then 35.
        level.Input.Tap(frame, level.PerformButtonCenter());
        level.RunTo(frame + 2);
        Assert.True(level.Host.Log.Contains("Movement True"));
        Assert.Equal(PlaySystem.State.WatchingShow, level.Play.state);

        level.Host.StepUntil(() => level.Play.state == PlaySystem.State.Completed, limit: 120, input: level.Input);
        Assert.True(level.Host.Log.Contains("Level Completed"));
        // The win counts at once, before any end-of-level screen reads the progression; the taps only load.
        Assert.Equal(["Progression"], level.Events);

        // Two taps are queued three frames apart, yet the events below may hold a single load, so
        // the second tap must not load again.
        level.Input.Tap(level.Input.Frame + 1, Corner);
        level.Input.Tap(level.Input.Frame + 4, Corner);
        level.Step(6);
        Assert.Equal(["Progression", "LoadCurrentProgression"], level.Events);
        Assert.Equal(1, Core.QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
        Assert.Empty(level.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>The P key's forced right show is a developer's shortcut: a player's build has no key that skips a pose.</summary>
    [Theory]
    [InlineData("Development", true)]
    [InlineData("Release", false)]
    [InlineData(null, false)]
    public void The_P_key_forces_a_right_show_only_when_the_development_settings_say_Development(string? mode, bool shows)
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        // Set after the level has started and before the key is pressed, so the mode has to be
        // read when the key arrives. A null mode stands for having no settings at all, which must
        // count as a player's build.
        Core.QX_GameManagement_GameManager.DevelopmentSettings = mode is null ? null : new Core.QX_GameManagement_DevelopmentSettings
        {
            applicationMode = Enum.Parse<Core.DevelopmentSetting.ApplicationMode>(mode),
        };

        level.Input.KeyPress(level.Input.Frame + 1, Key.P);
        // Long enough for a forced show to run to its end; without one, the same 90 frames must
        // leave no completed level and no event.
        level.Step(90);

        // The forced show dances right to its end; without it the level waits for its handles.
        Assert.Equal(shows, level.Host.Log.Contains("Level Completed"));
        Assert.Equal(shows ? ["Progression"] : [], level.Events);
    }

    /// <summary>
    /// Pins the edge of the comparison with neighbouring floats. If the worst handle is 1 away, the
    /// limits tried are 0.99999994, 1 and 1.0000001, and just the last gives a right show. The
    /// middle case fails if the comparison ever accepts equality.
    /// </summary>
    [Theory]
    [InlineData(-1, "Movement False")]
    [InlineData(0, "Movement False")]
    [InlineData(1, "Movement True")]
    public void The_verdict_needs_the_worst_handle_strictly_inside_the_correct_distance(int limitStep, string verdict)
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        var largest = 0f;
        foreach (var t in level.Play.IKTargets)
        {
            largest = MathF.Max(largest, Vector3.Distance((t._transform ?? t.transform).position, t.indicatorTransform!.position));
        }

        // The limit one float step below, at, or above the worst handle's distance.
        var limit = limitStep switch { < 0 => MathF.BitDecrement(largest), 0 => largest, _ => MathF.BitIncrement(largest) };
        // The limit is a private field, so it is replaced by reflection after the distances are
        // measured.
        typeof(PlaySystem).GetField("maxCorrectDistance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(level.Play, limit);

        // Called directly instead of tapped, so no frame passes in which a handle could move and
        // change the measured distance.
        level.Play.UIButton_Perform();

        Assert.Equal([verdict], level.Host.Log.Lines(LogLevel.Info).Where(l => l.StartsWith("Movement", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Nothing is dragged here, so the handles are still at their start when the verdict falls. The
    /// tap after the failed show must bring a load without a Progression event, and the saved
    /// position stays at 0.
    /// </summary>
    [Fact]
    public void Performing_at_once_dances_wrong_and_the_next_tap_only_reloads()
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        level.Input.Tap(5, level.PerformButtonCenter());
        level.RunTo(7);
        Assert.True(level.Host.Log.Contains("Movement False"));

        level.Host.StepUntil(() => level.Play.state == PlaySystem.State.Failed, limit: 120, input: level.Input);
        Assert.True(level.Host.Log.Contains("Level Failed"));
        level.Input.Tap(level.Input.Frame + 1, Corner);
        level.Step(3);
        Assert.Equal(["LoadCurrentProgression"], level.Events);
        Assert.Equal(0, Core.QX_ProgressionSystem_ProgressionManager.Instance.MainProgression);
    }

    [Fact]
    public void A_press_that_begins_on_the_perform_button_picks_no_handle()
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        var handle = level.Play.IKTargets[0];
        var button = level.PerformButtonCenter();
        // Put the handle right behind the button on screen.
        var ray = level.Camera.ScreenPointToRay(new Vector3(button, 0f));
        // Moves the handle along the button's view ray to the plane Z = 0: an origin at Z -8 with
        // direction Z 0.5 gives a distance of 16. Press and handle then share one screen point,
        // and the button has to win.
        handle.transform.position = ray.GetPoint((0f - ray.origin.Z) / ray.direction.Z);
        // The press is held and moved well away from the button. A handle picked at frame 5 would
        // still be dragged at frame 7, where the check is made.
        level.Input.Press(5, button).Move(6, button + new Vector2(0, 200)).Move(7, button + new Vector2(0, 300));
        level.RunTo(7);
        Assert.Null(level.Play.DraggingIKTarget);
    }

    [Fact]
    public void A_handle_dropped_short_of_its_marker_stays_and_the_slider_shows_the_mean_closeness()
    {
        using var level = new PlayLevelFixture();
        StartLevel(level);
        var target = level.Play.IKTargets[0];
        var marker = target.indicatorTransform!.position;
        var start = target.transform.position;
        var halfway = Vector3.Lerp(start, marker, 0.5f);
        var from = level.ScreenOf(target.transform);
        var to = level.Camera.WorldToScreenPoint(halfway);
        level.Input.Drag(5, from, new Vector2(to.X, to.Y), 6);
        level.RunTo(14);

        Assert.False(target.isSnapped);
        // Compared to two decimals, because the position has gone through screen points and back.
        Assert.Equal(halfway.X, target.transform.position.X, 2);
        Assert.Equal(halfway.Y, target.transform.position.Y, 2);
        var expected = 0f;
        foreach (var t in level.Play.IKTargets)
        {
            // Each handle counts as 1 minus its distance, held within 0 and 1. Handles 0.4 and 1.3
            // away give 0.6 and 0, a mean of 0.3; without the clamp the far one would pull the
            // mean below that. The division by 2 relies on the fixture having two handles.
            expected += Mathf.Clamp01(1f - Vector3.Distance(t.transform.position, t.indicatorTransform!.position));
        }

        Assert.Equal(expected / 2f, level.Play.ClosenessSlider!.value, 3);
    }
}

/// <summary>A running level's frame allocates nothing and stays cheap.</summary>
public sealed class PlayLevelSteadyStateTests
{
    /// <summary>
    /// The whole script is queued before measuring, since adding entries could itself allocate. The
    /// press is never released, and the moves reach frame 405, past the last measured frame at 360.
    /// </summary>
    [Fact]
    public void Three_hundred_frames_of_dragging_allocate_nothing()
    {
        using var level = new PlayLevelFixture();
        level.Input.Tap(1, new Vector2(20, 900));
        level.RunTo(3);
        var target = level.Play.IKTargets[0];
        var from = level.ScreenOf(target.transform);
        level.Input.Press(5, from);
        // Back and forth beside the handle's start, never near its marker.
        for (var f = 6; f < 6 + 400; f++)
        {
            // The offset swings 40 pixels either way, so the vertical shift stays between -100 and
            // -20 and the handle moves nearly every frame.
            var offset = 40f * MathF.Sin(f * 0.1f);
            level.Input.Move(f, from + new Vector2(offset, -60f + offset));
        }

        // Frames up to 60 are a warm-up: one-time work such as compiling methods on first use
        // stays outside the measured 300.
        level.RunTo(60);
        Assert.Same(target, level.Play.DraggingIKTarget);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.RunTo(360);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);

        // Checked before and after the measurement, so the zero cannot come from frames in which
        // the drag had already ended. The time is printed and not asserted, as it depends on the
        // machine.
        Assert.Same(target, level.Play.DraggingIKTarget);
        Assert.Equal(0, allocated);
        Console.WriteLine($"300 dragging frames: {elapsed.TotalMilliseconds / 300:F3} ms a frame");
    }
}
