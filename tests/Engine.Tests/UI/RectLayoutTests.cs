/*
 * Checks how anchors, pivot, size and canvas scale turn into rectangles on the screen. The tests
 * build elements below a canvas, then compare world rectangles, measured in pixels from the
 * bottom-left corner, with results worked out by hand. Layout values are in canvas units, which
 * equal pixels unless the canvas has a reference resolution. Several tests change the order of
 * events, with a resize, a late canvas or a cloned element, and expect the same layout rules to
 * hold afterwards.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class RectLayoutTests
{
    // Screen 540x960 against a 1080x1920 reference: canvas units are half a pixel.
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0.5f, 0.5f, 0f, 120f, 320f, 110f, 190f, 32.5f, 160f, 55f)] // bottom-centred button
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)] // full-screen stretch
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -20f, 100f, 50f, 480f, 925f, 50f, 25f)] // top-right corner
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0.5f, 0f, 0f, -100f, 200f, 25f, 430f, 490f, 100f)] // horizontal stretch with margins
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10f, 20f, 200f, 100f, 275f, 490f, 100f, 50f)] // pivot at the lower-left corner
    public void AnchorsPivotAndSizeGiveTheScreenRect(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float apx, float apy, float sdx, float sdy,
        float x, float y, float w, float h)
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f), match: 0.5f);

        var e = UITestScene.Element(canvas.transform, "E", new(aminX, aminY), new(amaxX, amaxY), new(px, py), new(apx, apy), new(sdx, sdy));

        Assert.Equal(0.5f, canvas.scaleFactor, 1e-4f);
        UITestScene.AssertRect(new Rect(x, y, w, h), e.GetWorldRect());
        // Compared exactly: the anchored position stays in canvas units and isn't altered by the
        // scale.
        Assert.Equal(new Vector2(apx, apy), e.anchoredPosition);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 1200, 0f, 0.5f)]
    [InlineData(540, 1200, 1f, 0.625f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 1920, 0.5f, 0.70711f)]
    public void ReferenceResolutionScaleMatchesWidthOrHeight(int width, int height, float match, float expected)
    {
        using var rt = new RenderTestRuntime(width, height);
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f), match: match);

        Assert.Equal(expected, canvas.scaleFactor, 1e-4f);
        // Whatever the scale, the canvas must cover the whole screen. The tolerance allows for
        // rounding in dividing and multiplying by the scale.
        UITestScene.AssertRect(new Rect(0f, 0f, width, height), canvas.rectTransform!.GetWorldRect(), 0.01f);
    }

    [Fact]
    public void NestedElementsLayOutInTheirParentsRect()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas();
        // The anchors span the lower half, 540x480. The size of -40 leaves 500x440, centred, hence
        // 20 pixels on each side.
        var panel = UITestScene.Element(canvas.transform, "Panel", new(0f, 0f), new(1f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-40f, -40f));
        var bar = UITestScene.Element(panel, "Bar", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 30f));

        UITestScene.AssertRect(new Rect(20f, 20f, 500f, 440f), panel.GetWorldRect());
        // The bar hangs by its top edge 10 below the panel's top at 460, so it runs from 420 to
        // 450, as wide as the panel.
        UITestScene.AssertRect(new Rect(20f, 420f, 500f, 30f), bar.GetWorldRect());
        // The local rectangle is measured from the pivot, here the middle of the top edge, so x
        // starts at minus half the width and y at minus the height.
        UITestScene.AssertRect(new Rect(-250f, -30f, 500f, 30f), bar.rect);
    }

    [Fact]
    public void ScreenResizeKeepsAnchorsAndAnchoredPositions()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas();
        var full = UITestScene.Element(canvas.transform, "Full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = UITestScene.Element(canvas.transform, "Button", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 120f), new(320f, 110f));

        rt.Runtime.SetScreenSize(800, 600);
        // The new size is checked after a frame has run.
        rt.Step();

        UITestScene.AssertRect(new Rect(0f, 0f, 800f, 600f), full.GetWorldRect());
        // The anchor moves to the middle of the new width, 400, so the left edge is 400 - 160 =
        // 240; the height above the bottom stays the same.
        UITestScene.AssertRect(new Rect(240f, 65f, 320f, 110f), button.GetWorldRect());
        Assert.Equal(new Vector2(0f, 120f), button.anchoredPosition);
    }

    [Fact]
    public void SettingTheWorldPositionPlacesThePivotOnThatScreenPixel()
    {
        using var rt = new RenderTestRuntime(540, 960);
        // Both ratios are 0.5 on this screen, so the scale is 0.5 however width and height are
        // weighted.
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var coin = UITestScene.Centred(canvas.transform, "Coin", Vector2.Zero, new Vector2(60f, 60f));

        coin.position = new Vector3(100f, 200f, 0f);

        UITestScene.AssertRect(new Rect(85f, 185f, 30f, 30f), coin.GetWorldRect());
        // Pixel (100,200) is (200,400) in canvas units, and the anchor at the canvas centre is
        // (540,960); the difference is (-340,-560).
        Assert.Equal(new Vector2(-340f, -560f), coin.anchoredPosition);
    }

    [Fact]
    public void OffsetsMoveTheCornersOfAStretchedRect()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas();
        var e = UITestScene.Element(canvas.transform, "E", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        e.offsetMin = new Vector2(10f, 20f);
        // Setting the upper corner must leave the lower one in place. The width is 540 - 10 - 30 =
        // 500 and the height 960 - 20 - 40 = 900.
        e.offsetMax = new Vector2(-30f, -40f);

        UITestScene.AssertRect(new Rect(10f, 20f, 500f, 900f), e.GetWorldRect());
        Assert.Equal(new Vector2(10f, 20f), e.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), e.offsetMax);
    }

    [Fact]
    public void WorldCornersRunBottomLeftTopLeftTopRightBottomRight()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas();
        var e = UITestScene.Centred(canvas.transform, "E", Vector2.Zero, new Vector2(100f, 50f));
        // The caller provides the array, and the four corners are written into it in the order
        // checked below.
        var corners = new Vector3[4];

        e.GetWorldCorners(corners);

        Assert.Equal(new Vector3(220f, 455f, 0f), corners[0]);
        Assert.Equal(new Vector3(220f, 505f, 0f), corners[1]);
        Assert.Equal(new Vector3(320f, 505f, 0f), corners[2]);
        Assert.Equal(new Vector3(320f, 455f, 0f), corners[3]);
    }

    [Fact]
    public void InstancesOfAnElementKeepItsLayout()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var canvas = UITestScene.Canvas();
        var original = UITestScene.Element(canvas.transform, "Badge", new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-5f, -5f), new(40f, 20f));

        // The cast fails unless the clone also has a rectangle transform, so it is part of the
        // check.
        var copy = (RectTransform)SceneObject.Instantiate(original.sceneObject, canvas.transform).transform;

        Assert.Equal(original.anchorMin, copy.anchorMin);
        Assert.Equal(original.pivot, copy.pivot);
        Assert.Equal(original.sizeDelta, copy.sizeDelta);
        UITestScene.AssertRect(original.GetWorldRect(), copy.GetWorldRect());
    }

    [Fact]
    public void ElementsLaidOutBeforeTheCanvasWakesEndUpInPlace()
    {
        // Assigned inside the scene callback, so it can be read only once the runtime has built
        // the scene.
        RectTransform? button = null;
        var dir = Path.Combine(Path.GetTempPath(), "pp-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Built directly on Runtime because the elements must come from a scene source, with their
        // layout set while the scene is being built.
        using var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("UI", scene =>
            {
                var root = new SceneObject("Canvas", scene, null, rectTransform: true);
                root.AddComponent<Canvas>();
                var scaler = root.AddComponent<CanvasScaler>();
                scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = new Vector2(1080f, 1920f);
                var obj = new SceneObject("Perform", scene, root.transform, rectTransform: true);
                button = (RectTransform)obj.transform;
                button.anchorMin = new Vector2(0.5f, 0f);
                button.anchorMax = new Vector2(0.5f, 0f);
                button.anchoredPosition = new Vector2(0f, 120f);
                button.sizeDelta = new Vector2(320f, 110f);
            }),
            AssetsRoot = dir,
            PersistentDataPath = dir,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });

        runtime.Start();
        runtime.Step(1f / 60f);

        // The same layout as the bottom-centred button above, so the result must match it: values
        // set early may not be kept at a scale of 1.
        UITestScene.AssertRect(new Rect(190f, 32.5f, 160f, 55f), button!.GetWorldRect());
        Assert.Equal(new Vector2(0f, 120f), button.anchoredPosition);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void ACanvasOnAPlainObjectGetsARectAndItsChildrenLayOut()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var go = new SceneObject("Canvas");
        // The parent has no rectangle yet; the child and its button are laid out before the canvas
        // exists.
        var child = new SceneObject("Panel", go.transform).AddComponent<RectTransform>();
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.sizeDelta = Vector2.Zero;
        var button = UITestScene.Element(child, "Button", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 120f), new(320f, 110f));

        var canvas = go.AddComponent<Canvas>();

        // Adding the canvas exchanged the object's transform for a rectangle one. Code must read
        // go.transform again afterwards, and the child has to point to the new one.
        Assert.IsType<RectTransform>(go.transform);
        Assert.Same(go.transform, child.parent);
        UITestScene.AssertRect(new Rect(0f, 0f, 540f, 960f), child.GetWorldRect());
        UITestScene.AssertRect(new Rect(110f, 65f, 320f, 110f), button.GetWorldRect());
        Assert.Same(canvas.rectTransform, go.transform);
    }

    [Fact]
    public void ScenesCreateRectTransformsThroughTheRegisteredFactory()
    {
        using var rt = new RenderTestRuntime();
        var scene = rt.Runtime.Scenes.Active!;

        // The flag alone must produce the rectangle transform, with no canvas or UI component on
        // the object.
        var obj = new SceneObject("FromFile", scene, null, rectTransform: true);

        Assert.IsType<RectTransform>(obj.transform);
    }
}
