/*
 * Checks the lists that RenderWorld keeps of enabled drawable components, grouped by kind, as
 * components are added, disabled, reactivated and destroyed. List order matters here: it follows
 * the order of enabling, not of creation.
 */
namespace PoseParty.Engine.Tests;

public class RenderWorldTests
{
    [Fact]
    public void EnabledDrawablesAreListedInEnableOrderAndLeaveWhenDisabledOrDestroyed()
    {
        using var rt = new RenderTestRuntime();
        var world = rt.Runtime.GetService<RenderWorld>();
        var a = new SceneObject("A");
        var mesh = a.AddComponent<MeshRenderer>();
        var light = a.AddComponent<Light>();
        var b = new SceneObject("B");
        var sprite = b.AddComponent<SpriteRenderer>();
        var skin = b.AddComponent<SkinnedMeshRenderer>();
        var cam = b.AddComponent<Camera>();
        var ps = b.AddComponent<ParticleSystem>();
        var canvas = UITestScene.Canvas();

        Assert.Equal(new Renderer[] { mesh, sprite, skin }, world.renderers);
        Assert.Equal(new[] { light }, world.lights);
        Assert.Equal(new[] { cam }, world.cameras);
        Assert.Equal(new[] { ps }, world.particleSystems);
        Assert.Equal(new[] { canvas }, world.canvases);

        // Sprite, skin, camera and particles all sit on B, so deactivating B removes them
        // together, while the mesh on A needs its own switch.
        mesh.enabled = false;
        b.SetActive(false);
        Assert.Empty(world.renderers);
        Assert.Empty(world.cameras);
        Assert.Empty(world.particleSystems);

        b.SetActive(true);
        // Enabled after B came back, the mesh now goes last although it was created first.
        mesh.enabled = true;
        Assert.Equal(new Renderer[] { sprite, skin, mesh }, world.renderers);
        EngineObject.Destroy(a);
        EngineObject.Destroy(canvas.sceneObject);
        // Destruction is carried out during a step, so the lists are compared only after one.
        rt.Step();

        Assert.Equal(new Renderer[] { sprite, skin }, world.renderers);
        Assert.Empty(world.lights);
        Assert.Empty(world.canvases);
    }
}
