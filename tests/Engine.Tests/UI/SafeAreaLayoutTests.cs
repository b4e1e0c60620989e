/*
 * Checks how canvases and a camera fit windows that may differ in shape from a 9:16 safe area.
 * Each test opens a RenderTestRuntime of a given pixel size, sets the shared
 * Screen.safeAreaAspect, and then reads back world rectangles or a field of view. Rectangles are
 * read after a Runtime.Step, since that frame lays out new elements or a new window size. The
 * camera test needs no step.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

/// <summary>Screen canvases lay out in the safe area centred in the window; window-filling rects cover the whole window.</summary>
public sealed class SafeAreaLayoutTests
{
    /// <summary>
    /// In these windows the area takes the full height and 9/16 of it as width. At 1920x1080 that
    /// is 607.5, running from (1920 - 607.5) / 2 = 656.25 to 1263.75; at 540x960 the margins are
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 656.25f, 1263.75f)]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(2000, 2000, 437.5f, 1562.5f)]
    [InlineData(800, 600, 231.25f, 568.75f)]
    public void A_bottom_right_button_stays_in_the_portrait_area_and_a_backdrop_covers_the_window(int w, int h, float left, float right)
    {
        using var world = new RenderTestRuntime(w, h);
        Screen.safeAreaAspect = 9f / 16f;
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f), match: 0.5f);
        // The size is a tenth of the reference resolution each way, so the button must come out a
        // tenth as wide as the safe area.
        var button = UITestScene.Element(canvas.transform, "Button", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(108f, 192f));
        var backdrop = UITestScene.Element(canvas.transform, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.sceneObject.AddComponent<FillWindow>();
        world.Runtime.Step(1f / 60f);

        var r = button.GetWorldRect();
        Assert.Equal(right, r.xMax, 1);
        Assert.Equal(h, r.yMax, 1);
        Assert.Equal(right - ((right - left) / 10f), r.xMin, 1);
        Assert.Equal(new Rect(0f, 0f, w, h), Round(backdrop.GetWorldRect()));
        Assert.Equal(Round(new Rect(left, 0f, right - left, h)), Round(((RectTransform)canvas.transform).GetWorldRect()));
    }

    [Fact]
    public void After_a_resize_the_next_frame_lays_out_the_new_window_and_steady_frames_allocate_nothing()
    {
        using var world = new RenderTestRuntime(540, 960);
        Screen.safeAreaAspect = 9f / 16f;
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f), match: 0.5f);
        var backdrop = UITestScene.Element(canvas.transform, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.sceneObject.AddComponent<FillWindow>();
        var pill = UITestScene.Element(canvas.transform, "Pill", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(36f, -44f), new Vector2(330f, 104f));
        world.Runtime.Step(1f / 60f);

        world.Runtime.SetScreenSize(1920, 1080);
        world.Runtime.Step(1f / 60f);
        Assert.Equal(new Rect(0f, 0f, 1920f, 1080f), Round(backdrop.GetWorldRect()));
        // The canvas scale is 607.5 / 1080 = 0.5625, so the 36 unit offset becomes 20.25 pixels
        // and the pill starts at 676.5.
        Assert.Equal(656.25f + (36f * 0.5625f), pill.GetWorldRect().xMin, 1);

        // Warm-up frames keep one-off allocations, such as those of the resize, out of the
        // measurement below.
        for (var i = 0; i < 10; i++)
        {
            world.Runtime.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            world.Runtime.Step(1f / 60f);
        }

        // The subtraction is evaluated before Assert.Equal runs, so the assertion's own
        // allocations are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// An expected value of 0 is a marker, not an angle: it sends the case to the half-width check
    /// below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 38f)]
    [InlineData(1920, 1080, 38f)]
    [InlineData(540, 1440, 0f)]
    public void A_view_narrower_than_the_safe_area_widens_its_field_of_view_to_keep_the_sides(int w, int h, float expected)
    {
        using var world = new RenderTestRuntime(w, h);
        Screen.safeAreaAspect = 9f / 16f;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 38f;
        if (expected > 0f)
        {
            Assert.Equal(expected, camera.viewFieldOfView, 3);
            return;
        }

        // The horizontal half-width at unit depth is that of a 9:16 view.
        var wide = MathF.Tan(camera.viewFieldOfView * MathUtil.Deg2Rad * 0.5f) * camera.aspect;
        // At 540x1440 the aspect is 0.375, so tan(19°) * 0.5625 / 0.375 is about 0.516, which
        // gives a field of view near 54.6 degrees.
        Assert.Equal(MathF.Tan(38f * MathUtil.Deg2Rad * 0.5f) * (9f / 16f), wide, 4);
        Assert.True(camera.viewFieldOfView > 38f);
    }

    /// <summary>
    /// Both sides of a comparison go through this, so rectangles match to a tenth of a pixel
    /// despite float error.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 1), MathF.Round(r.y, 1), MathF.Round(r.width, 1), MathF.Round(r.height, 1));
}
