/*
 * Runs the scene clean-up and the environment settings on bare engine runtimes, without the game's
 * launcher or catalogue. The clean-up tests share UiScene, which builds a scene holding one object
 * of each kind, and compare the root names left after a frame. Clean-up is started either by a
 * direct call to the scene utilities or by a preparer component inside the scene. The environment
 * test instead activates setter components and reads the static RenderSettings.
 */
using BaseProject.Core.Core.Enums;
using Core;
using Core.EnvironmentSettings;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.SceneFlow;

/// <summary>Scenes loaded side by side lose their duplicated cameras, lights and UI input objects.</summary>
public sealed class ScenePreparationTests
{
    /// <summary>
    /// The caller owns the returned runtime and must dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (Runtime Runtime, Scene Scene) UiScene(bool inactiveCamera = false)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }).Add("UI", _ =>
            {
                var cam = new SceneObject("Camera");
                cam.AddComponent<Camera>();
                if (inactiveCamera)
                {
                    cam.SetActive(false);
                }

                new SceneObject("Light").AddComponent<Light>();
                new SceneObject("InputModule").AddComponent<UIInputModule>();
                var events = new SceneObject("EventSystem");
                events.AddComponent<EventSystem>();
                // This object carries two components, so it shows that the whole object goes when
                // either kind is unwanted.
                var both = new SceneObject("CameraAndLight");
                both.AddComponent<Camera>();
                both.AddComponent<Light>();
                new SceneObject("Panel").AddComponent<Canvas>();
            }),
        });
        runtime.Start();
        Scenes.LoadAsync("UI");
        // The load is asynchronous, so a frame has to pass before GetByName can return the scene.
        runtime.Step(1f / 60f);
        return (runtime, Scenes.GetByName("UI")!);
    }

    /// <summary>
    /// Names keep the root order, and the array comparisons depend on it.
    /// </summary>
    private static string[] Remaining(Scene scene) => [.. scene.roots.Select(r => r.name)];

    /// <summary>
    /// Environment scenes lose cameras and level scenes lose lights, so CameraAndLight goes in both
    /// cases. Core scenes lose both kinds, UI scenes lose the input objects as well, and a loader
    /// scene keeps everything.
    /// </summary>
    [Theory]
    [InlineData(SceneType.UI, new[] { "Panel" })]
    [InlineData(SceneType.Environment, new[] { "Light", "InputModule", "EventSystem", "Panel" })]
    [InlineData(SceneType.Level, new[] { "Camera", "InputModule", "EventSystem", "Panel" })]
    [InlineData(SceneType.Core, new[] { "InputModule", "EventSystem", "Panel" })]
    [InlineData(SceneType.Loader, new[] { "Camera", "Light", "InputModule", "EventSystem", "CameraAndLight", "Panel" })]
    public void Preparing_by_type_removes_what_that_type_must_not_bring(SceneType type, string[] left)
    {
        var (runtime, scene) = UiScene();
        using (runtime)
        {
            QX_SceneManagement_SceneUtilities.PrepareScene(scene, type);
            runtime.Step(1f / 60f);
            Assert.Equal(left, Remaining(scene));
        }
    }

    [Fact]
    public void Inactive_cameras_are_not_found_and_stay()
    {
        var (runtime, scene) = UiScene(inactiveCamera: true);
        using (runtime)
        {
            // The search passes over the switched-off Camera but still finds CameraAndLight, which
            // proves that the clean-up ran.
            QX_SceneManagement_SceneUtilities.PrepareEnvironmentScene(scene);
            runtime.Step(1f / 60f);
            Assert.Contains("Camera", Remaining(scene));
            Assert.DoesNotContain("CameraAndLight", Remaining(scene));
        }
    }

    [Fact]
    public void A_scene_preparer_cleans_its_own_scene_by_its_flags_at_its_moment()
    {
        var (runtime, scene) = UiScene();
        using (runtime)
        {
            var obj = new SceneObject("Preparer");
            // The preparer cleans the scene it belongs to, so it must be moved into the UI scene
            // before it runs.
            Scenes.MoveToScene(obj, scene);
            // Kept inactive while the fields are set, so the component does not start with its
            // default flags.
            obj.SetActive(false);
            var preparer = obj.AddComponent<QX_SceneManagement_ScenePreparer>();
            preparer.cleanCamera = true;
            preparer.cleanInputModules = true;
            preparer.executeTime = ExecuteTimeType.Start;
            obj.SetActive(true);
            runtime.Step(1f / 60f);
            runtime.Step(1f / 60f);
            // No flag for lights is set, so Light stays, while CameraAndLight goes with the
            // cameras. The input flag removes EventSystem as well as InputModule. Preparer comes
            // last because it joined the scene last.
            Assert.Equal(["Light", "Panel", "Preparer"], Remaining(scene));
        }
    }

    [Fact]
    public void The_environment_setter_applies_fog_and_sky_and_leaves_fog_alone_when_off()
    {
        using var runtime = new Runtime(new RuntimeOptions { SceneSource = new InMemorySceneSource().Add("Main", _ => { }) });
        runtime.Start();
        var sky = new Material("Sky");
        var first = Setter(fog: true, new Color(0.2f, 0.3f, 0.4f, 1f), FogMode.Linear, sky);
        first.sceneObject.SetActive(true);
        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.Linear, RenderSettings.fogMode);
        Assert.Equal(0.05f, RenderSettings.fogDensity);
        Assert.Same(sky, RenderSettings.skybox);

        // Fog off means that the fog settings are not touched, not that fog is turned off. The
        // values of the first setter therefore have to survive, including its colour instead of
        // red.
        var second = Setter(fog: false, Color.red, FogMode.Exponential, null);
        second.sceneObject.SetActive(true);
        Assert.True(RenderSettings.fog);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), RenderSettings.fogColor);
        Assert.Same(sky, RenderSettings.skybox);
    }

    /// <summary>
    /// Returns the setter on an inactive object, and nothing is applied until the caller activates
    /// it. With the Boot moment the result can be read right after SetActive, without a frame.
    /// </summary>
    private static QX_SceneManagement_EnvironmentSettingsSetter Setter(bool fog, Color color, FogMode mode, Material? sky)
    {
        var obj = new SceneObject("Environment");
        obj.SetActive(false);
        var setter = obj.AddComponent<QX_SceneManagement_EnvironmentSettingsSetter>();
        setter.executeTime = ExecuteTimeType.Boot;
        setter.fog = fog;
        setter.fogColor = color;
        setter.fogMode = mode;
        setter.fogDensity = 0.05f;
        // A null sky leaves changeSkybox false, so the current skybox stays.
        setter.changeSkybox = sky is not null;
        setter.skybox = sky;
        return setter;
    }
}
