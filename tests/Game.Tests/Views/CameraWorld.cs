/*
 * Builds the small scene that camera tests share: a runtime, a main camera with its brain, and one
 * virtual camera with a controller for each given view. The constructor ends with a step, so a
 * caller gets a world whose manager exists and whose brain shows a camera. The manager is read
 * from a static instance, so one world should be disposed before another is built.
 */
using System.Numerics;
using Core;
using PoseParty.Engine;

namespace PoseParty.Game.Tests.Views;

/// <summary>A real camera with a brain and a few virtual cameras with controllers, over the game's assets.</summary>
internal sealed class CameraWorld : IDisposable
{
    public CameraWorld(float blendTime = 1.2f, params (CameraCode Code, int Priority)[] views)
    {
        Log = new LogCapture();
        Runtime = new Runtime(new RuntimeOptions
        {
            AssetsRoot = AssetPaths.FindAssetsRoot(),
            SceneSource = new InMemorySceneSource().Add("Main", _ => { }),
        });
        Runtime.Start();
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<PoseParty.Engine.Camera>();
        Brain = cam.AddComponent<CameraBrain>();
        Brain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, blendTime);
        if (views.Length == 0)
        {
            // Main leads by one, so it is the view shown first.
            views = [(CameraCode.Main, 11), (CameraCode.Secondary, 10), (CameraCode.LevelLose, 10)];
        }

        // The views stand one unit apart along x, so a change of view also moves the camera.
        var x = 0f;
        foreach (var (code, priority) in views)
        {
            var obj = new SceneObject("VCam_" + code);
            obj.transform.position = new Vector3(x, 1f, 5f);
            x += 1f;
            var vcam = obj.AddComponent<VirtualCamera>();
            vcam.priority = priority;
            var controller = obj.AddComponent<QX_Camera_CameraController>();
            controller.cameraCode = code;
            controller.priority = priority;
            // Codes must differ: a repeated one would replace the earlier entry here while both
            // controllers stay in the scene.
            Controllers[code] = controller;
        }

        // The controllers start, the first one creates the manager, and the brain shows the top camera.
        Step();
    }

    public Runtime Runtime { get; }

    public LogCapture Log { get; }

    public PoseParty.Engine.Camera Camera { get; }

    public CameraBrain Brain { get; }

    public Dictionary<CameraCode, QX_Camera_CameraController> Controllers { get; } = [];

    public QX_Camera_CameraManager Manager => QX_Camera_CameraManager.Instance;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Read from the virtual camera, where the manager's changes show, not from the controller's
    /// field.
    /// </summary>
    public int Priority(CameraCode code) => Controllers[code].VirtualCamera!.priority;

    public void Dispose()
    {
        // The runtime goes first, so that the log is still open while it shuts down.
        Runtime.Dispose();
        Log.Dispose();
    }
}
