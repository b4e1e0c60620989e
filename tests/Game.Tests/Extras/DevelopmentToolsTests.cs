/*
 * Drives the development tools through a stepped engine runtime and checks what they draw, store
 * or raise. Each test opens its own MakeoverWorld, adds the component under test to a SceneObject,
 * steps the runtime or calls the component directly, and then reads the outcome. RecordingGui and
 * RecordingGizmos take the place of the drawing surfaces, so drawing turns into lists that can be
 * compared. The development settings, the time scale and the two progression events are static and
 * outlive a test's world, so tests that touch them put them back before they end.
 */
using System.Numerics;
using Core;
using Core.DevelopmentSetting;
using Core.Editing;
using Core.Events.LevelEvents;
using Core.Events.ProgressionEvents;
using Core.Extras.Debug;
using PoseParty.Engine;
using PoseParty.Game.Development;
using PoseParty.Game.Tests.Makeover;

namespace PoseParty.Game.Tests.Extras;

/// <summary>The frame-time overlay, the frame-rate tester, the object log, gizmos and the development shortcuts.</summary>
public sealed class DevelopmentToolsTests
{
    /// <summary>
    /// Keeps positioned labels and plain lines in separate lists, so a test can tell the overlay,
    /// which draws into a Rect, from the object log, which writes lines without one.
    /// </summary>
    private sealed class RecordingGui : IDebugGui
    {
        public List<(Rect Rect, string Text, float Size, Color Color)> Labels { get; } = [];

        public List<string> Lines { get; } = [];

        /// <summary>
        /// The answer given to each button drawn. It is false unless a test sets it, so drawing a
        /// button does not by itself press it.
        /// </summary>
        public bool Press { get; set; }

        public void Label(string text) => Lines.Add(text);

        public bool Button(string text) => Press;

        /// <summary>
        /// This overload brings no size or colour, so 0 and the default colour are stored in their
        /// place.
        /// </summary>
        public void Label(Rect rect, string text) => Labels.Add((rect, text, 0f, default));

        public bool Button(Rect rect, string text) => Press;

        /// <summary>
        /// A span cannot be kept in a list, so the text is copied to a string during the call.
        /// </summary>
        public void Label(Rect rect, ReadOnlySpan<char> text, float fontSize, Color color) => Labels.Add((rect, text.ToString(), fontSize, color));
    }

    private sealed class RecordingGizmos : IGizmos
    {
        public Color color { get; set; } = Color.white;

        public List<(Vector3 Centre, float Radius, Color Color)> Spheres { get; } = [];

        public void DrawLine(Vector3 from, Vector3 to)
        {
        }

        /// <summary>
        /// Stores the colour in force at the moment of drawing, so a component that sets the colour
        /// back afterwards does not alter the record.
        /// </summary>
        public void DrawWireSphere(Vector3 center, float radius) => Spheres.Add((center, radius, color));

        public void DrawSphere(Vector3 center, float radius)
        {
        }
    }

    /// <summary>
    /// Replaces the whole settings object rather than one property, so other settings fall back to
    /// their defaults. The holder is static: a test that passes true must pass false before it
    /// ends, or later tests run in release mode.
    /// </summary>
    private static void Release(bool release) =>
        QX_GameManagement_GameManager.DevelopmentSettings = new QX_GameManagement_DevelopmentSettings
        {
            applicationMode = release ? ApplicationMode.Release : ApplicationMode.Development,
        };

    /// <summary>
    /// Feeds two separate times: realSeconds is what the host's stopwatch claims for the frame,
    /// while the game itself moves on by a fixed 1/60 s. The stopwatch figure is written again
    /// before each step.
    /// </summary>
    private static void StepFrames(Runtime runtime, int frames, float realSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Clock.RealFrameTime = realSeconds;
            runtime.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The average moves a tenth of the way to each new frame time. After 400 equal frames what is
    /// left of the starting value is about 0.9^400, far below the printed digits. One frame of 100
    /// ms then gives 16.7 + 0.1 * (100 - 16.7) = 25.0 ms, which is 1000 / 25 = 40 fps.
    /// </summary>
    [Fact]
    public void The_overlay_settles_on_the_steady_frame_time_and_a_slow_frame_moves_it_a_tenth_of_the_way()
    {
        using var world = new MakeoverWorld();
        world.Runtime.SetScreenSize(540, 960);
        var fps = new SceneObject("Fps").AddComponent<QX_Debug_FPSDisplay>();

        StepFrames(world.Runtime, 400, 1f / 60f);
        fps.Format();
        Assert.Equal("16.7 ms (60 fps)", fps.Text.ToString());

        StepFrames(world.Runtime, 1, 0.1f);
        Assert.Equal(25.0f, fps.deltaTime * 1000f, 0.05f);

        var gui = new RecordingGui();
        world.Runtime.DrawDebugGui(gui);
        var label = Assert.Single(gui.Labels);
        // The label is a strip 19 high across the full width of the 540 by 960 screen, resting on
        // the bottom edge at y = 941.
        Assert.Equal(new Rect(0, 960 - 19, 540, 19), label.Rect);
        Assert.Equal(19f, label.Size);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), label.Color);
        Assert.Equal("25.0 ms (40 fps)", label.Text);
    }

    /// <summary>
    /// The two clocks disagree on purpose: the stopwatch says 0.05 s and the step is 1/60 s. A
    /// reading of 50.0 ms can come just from the stopwatch, as the step would give 16.7 ms.
    /// </summary>
    [Fact]
    public void The_overlay_follows_the_hosts_stopwatch_not_the_fixed_step()
    {
        using var world = new MakeoverWorld();
        var fps = new SceneObject("Fps").AddComponent<QX_Debug_FPSDisplay>();
        StepFrames(world.Runtime, 400, 0.05f);
        fps.Format();
        Assert.Equal("50.0 ms (20 fps)", fps.Text.ToString());
    }

    /// <summary>
    /// With the time scale at 0.25 a scaled frame would last about 4.2 ms and read as 240 fps, so
    /// 16.7 ms shows that scaling is left out.
    /// </summary>
    [Fact]
    public void The_overlay_shows_the_real_frame_time_whatever_the_time_scale()
    {
        using var world = new MakeoverWorld();
        var fps = new SceneObject("Fps").AddComponent<QX_Debug_FPSDisplay>();
        // No stopwatch figure from the host: the unscaled frame time is averaged.
        Time.timeScale = 0.25f;
        for (var i = 0; i < 400; i++)
        {
            world.Runtime.Clock.RealFrameTime = 0f;
            world.Runtime.Step(1f / 60f);
        }

        Time.timeScale = 1f;
        fps.Format();
        Assert.Equal("16.7 ms (60 fps)", fps.Text.ToString());
    }

    /// <summary>
    /// Covers both modes in one run with the same components and the same recorder. The first half
    /// must leave the recorder empty, because the counts after the switch back to development are
    /// taken from the same lists.
    /// </summary>
    [Fact]
    public void In_release_the_overlay_draws_nothing_and_the_logger_keeps_nothing()
    {
        using var world = new MakeoverWorld();
        var dev = new SceneObject("Dev");
        dev.AddComponent<QX_Debug_FPSDisplay>();
        var logger = dev.AddComponent<QX_Debug_ObjectBasedLogger>();
        Release(true);
        logger.Log("hidden");
        var gui = new RecordingGui();
        world.Runtime.DrawDebugGui(gui);
        Assert.Empty(logger.logs);
        Assert.Empty(gui.Labels);
        Assert.Empty(gui.Lines);

        Release(false);
        // Half a second of frames moves Time.time away from zero, so the time stamp compared below
        // cannot match by default.
        StepFrames(world.Runtime, 30, 1f / 60f);
        // A null message is kept as an entry with empty text rather than dropped, and other values
        // are kept as their text.
        logger.Log(null);
        logger.Log(42);
        Assert.Equal(["", "42"], logger.logs.Select(l => l.log));
        Assert.Equal(Time.time, logger.logs[1].time);
        world.Runtime.DrawDebugGui(gui);
        Assert.Single(gui.Labels);
        Assert.Equal(2, gui.Lines.Count);
        logger.Clear();
        Assert.Empty(logger.logs);
    }

    /// <summary>
    /// With a switch each half second, 200 steps of 1/60 s last about 3.3 s, enough for the four
    /// different targets asked for below. The values vary within their ranges, so the test checks
    /// the ranges and their order, not exact numbers.
    /// </summary>
    [Fact]
    public void The_frame_rate_test_alternates_high_and_low_targets_starting_high()
    {
        using var world = new MakeoverWorld();
        var host = new SceneObject("Tester");
        // The object stays inactive until testInterval is set, so the tester starts with this
        // interval and not with its default.
        host.SetActive(false);
        var tester = host.AddComponent<QX_Debug_FrameRateTester>();
        tester.testInterval = 0.5f;
        host.SetActive(true);

        var seen = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            // Notes a target when it differs from the last one. The first reading comes before any
            // step, so the high target has to be in place as soon as the object is activated. The
            // high range starts at 150 and the low one ends at 60, so two neighbouring targets
            // cannot be equal and a switch cannot go unseen.
            if (seen.Count == 0 || seen[^1] != Application.targetFrameRate)
            {
                seen.Add(Application.targetFrameRate);
            }

            world.Runtime.Step(1f / 60f);
        }

        Assert.True(seen.Count >= 4, string.Join(", ", seen));
        for (var i = 0; i < seen.Count; i++)
        {
            if (i % 2 == 0)
            {
                Assert.InRange(seen[i], 150, 300);
            }
            else
            {
                Assert.InRange(seen[i], 15, 60);
            }
        }

        // SetFrameRate passes the field to the application at once, without waiting for the
        // interval.
        tester.targetFrameRate = 42;
        tester.SetFrameRate();
        Assert.Equal(42, Application.targetFrameRate);
    }

    /// <summary>
    /// The last two columns are the expected results: the general pass draws when neither flag is
    /// set, and the selected pass draws unless hide is set. With both flags off the sphere is
    /// therefore drawn in both passes.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    public void A_gizmo_sphere_draws_as_its_flags_say_and_restores_the_colour(bool hide, bool onlyOnSelected, bool always, bool whenSelected)
    {
        using var world = new MakeoverWorld();
        var gizmo = new SceneObject("Mark").AddComponent<QX_Development_CustomGizmo>();
        gizmo.transform.position = new Vector3(1f, 2f, 3f);
        gizmo.hide = hide;
        gizmo.onlyOnSelected = onlyOnSelected;
        gizmo.radius = 0.5f;
        var gizmos = new RecordingGizmos { color = Color.green };

        world.Runtime.DrawGizmos(gizmos);
        Assert.Equal(always ? 1 : 0, gizmos.Spheres.Count);
        gizmos.Spheres.Clear();
        gizmo.OnDrawGizmosSelected(gizmos);
        Assert.Equal(whenSelected ? 1 : 0, gizmos.Spheres.Count);
        if (whenSelected)
        {
            Assert.Equal((new Vector3(1f, 2f, 3f), 0.5f, new Color(0f, 0f, 0f, 1f)), gizmos.Spheres[0]);
        }

        // The green set beforehand must survive in all four cases, including those where nothing
        // is drawn, because gizmo drawers share one colour.
        Assert.Equal(Color.green, gizmos.color);
    }

    /// <summary>
    /// The text is matched against part of the name: "LeftShoe" contains "Shoe", while "leftshoe"
    /// does not because of its small s. "RightShoe" matches too, but its parent is inactive, so it
    /// keeps the On setting it started with.
    /// </summary>
    [Fact]
    public void The_shadow_setter_matches_names_case_sensitively_and_reaches_only_active_descendants()
    {
        using var world = new MakeoverWorld();
        var root = new SceneObject("Stage");
        MeshRenderer Add(string name, Transform parent) => new SceneObject(name, parent).AddComponent<MeshRenderer>();
        var shoe = Add("LeftShoe", root.transform);
        var lower = Add("leftshoe", root.transform);
        var hiddenParent = new SceneObject("Hidden", root.transform);
        var hidden = Add("RightShoe", hiddenParent.transform);
        hiddenParent.SetActive(false);
        var setter = root.AddComponent<QX_Development_ShadowCastingSetter>();

        setter.SetRecieveShadow("Shoe", ShadowCastingMode.Off);

        Assert.Equal(ShadowCastingMode.Off, shoe.shadowCastingMode);
        Assert.Equal(ShadowCastingMode.On, lower.shadowCastingMode);
        Assert.Equal(ShadowCastingMode.On, hidden.shadowCastingMode);
    }

    /// <summary>
    /// Both handlers write to one list, so the list shows the order of the events as well as their
    /// number. The buttons share a panel, but each is clicked by a direct call on its component, so
    /// one click does not reach the other.
    /// </summary>
    [Fact]
    public void The_next_level_button_loads_first_and_then_advances_the_progression_and_a_plain_one_only_loads()
    {
        using var world = new MakeoverWorld();
        var order = new List<string>();
        Action load = () => order.Add("load");
        Action progress = () => order.Add("progress");
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(load);
        QX_Events_Progression_ProgressionEvent.Subscribe(progress);
        try
        {
            var panel = new SceneObject("Panel");
            // The click works without event data, so null is enough here.
            panel.AddComponent<QX_Development_SendProgressionNextLevelButton>().OnPointerClick(null!);
            Assert.Equal(["load", "progress"], order);

            order.Clear();
            panel.AddComponent<QX_UIComponents_LoadCurrentProgressionButton>().OnPointerClick(null!);
            Assert.Equal(["load"], order);
        }
        finally
        {
            QX_Events_Level_LoadCurrentProgressionEvent.Unsubscribe(load);
            QX_Events_Progression_ProgressionEvent.Unsubscribe(progress);
        }
    }

    /// <summary>
    /// The panel follows the drawing of the debug GUI: a step after a draw shows it, and two
    /// further steps without a draw hide it again. In release the same sequence leaves it hidden
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_development_panel_shows_while_the_overlay_is_drawn_and_never_in_release(bool release)
    {
        using var world = new MakeoverWorld();
        Release(release);
        try
        {
            var panel = new SceneObject("Panel");
            var devObject = new SceneObject("Dev");
            // The panel is assigned while the object is inactive, so DevTools already has it on
            // activation and can switch it off there.
            devObject.SetActive(false);
            var tools = devObject.AddComponent<DevTools>();
            tools.panel = panel;
            devObject.SetActive(true);
            Assert.False(panel.activeSelf);
            Assert.NotNull(tools.nextLevelButton);

            world.Runtime.Step(1f / 60f);
            world.Runtime.DrawDebugGui(new RecordingGui());
            world.Runtime.Step(1f / 60f);
            Assert.Equal(!release, panel.activeSelf);

            // The overlay was switched off: the panel goes with it.
            world.Runtime.Step(1f / 60f);
            world.Runtime.Step(1f / 60f);
            Assert.False(panel.activeSelf);
        }
        finally
        {
            Release(false);
        }
    }

    /// <summary>
    /// The F3 key must raise the same two events in the same order as the next-level button, and
    /// must do so within a single step.
    /// </summary>
    [Fact]
    public void The_next_level_shortcut_loads_first_and_then_advances_the_progression()
    {
        using var world = new MakeoverWorld();
        var order = new List<string>();
        Action load = () => order.Add("load");
        Action progress = () => order.Add("progress");
        QX_Events_Level_LoadCurrentProgressionEvent.Subscribe(load);
        QX_Events_Progression_ProgressionEvent.Subscribe(progress);
        try
        {
            new SceneObject("Dev").AddComponent<DevTools>();
            world.Runtime.Step(1f / 60f, new ScriptedInputSource().KeyPress(0, Key.F3));
            Assert.Equal(["load", "progress"], order);
        }
        finally
        {
            QX_Events_Level_LoadCurrentProgressionEvent.Unsubscribe(load);
            QX_Events_Progression_ProgressionEvent.Unsubscribe(progress);
        }
    }
}
