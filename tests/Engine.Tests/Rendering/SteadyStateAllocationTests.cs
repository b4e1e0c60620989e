/*
 * Measures managed memory allocated by a typical frame of particles, camera queries, canvas
 * layout, raycasts and text, and requires it to be exactly zero. The local Frame function does the
 * same work in both loops: the first lets caches and buffers reach their full size, the second is
 * measured.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class SteadyStateAllocationTests
{
    [Fact]
    public void PerFrameRenderingAndUiWorkAllocatesNothing()
    {
        using var rt = new RenderTestRuntime(540, 960);
        var cam = new SceneObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 100f;
        ps.main.startLifetime = 0.5f;
        var canvas = UITestScene.Canvas(referenceResolution: new Vector2(1080f, 1920f));
        var button = UITestScene.Centred(canvas.transform, "B", Vector2.Zero, new Vector2(200f, 100f));
        var image = button.sceneObject.AddComponent<Image>();
        var events = UITestScene.EventSystem();
        var label = UITestScene.Centred(canvas.transform, "L", Vector2.Zero, new Vector2(10f, 10f)).sceneObject.AddComponent<RichText>();
        label.text = "<b>1</b> coin";
        var fill = UITestScene.Centred(canvas.transform, "Fill", Vector2.Zero, new Vector2(10f, 10f));

        void Frame(int i)
        {
            ps.Simulate(1f / 60f);
            _ = Camera.main;
            _ = cam.WorldToScreenPoint(new Vector3(i, 0f, 5f));
            _ = cam.ScreenPointToRay(new Vector3(i, 10f, 0f));
            Canvas.ForceUpdateCanvases();
            _ = events.RaycastTop(new Vector2(100f + i, 480f));
            _ = image.GetDrawColor();
            _ = label.runs.Count;
            // Size and fill change with every i, so the next forced canvas update has real work to
            // do instead of finding nothing changed.
            fill.sizeDelta = new Vector2(10f + i, 10f);
            image.fillAmount = i / 100f;
        }

        // 120 frames are 2 s, four times the 0.5 s particle lifetime, so the particle count has
        // levelled off before measuring starts.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero result that comes only from an idle particle system.
        Assert.True(ps.particleCount > 0);
    }
}
