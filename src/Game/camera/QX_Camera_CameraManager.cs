using Core.Events;
using PoseParty.Engine;

namespace Core;

/// <summary>
/// Switches the level's views by camera code: the chosen controller's virtual camera gets the highest
/// priority and the brain on the real camera blends to it linearly. Also shakes the current view.
/// </summary>
public sealed class QX_Camera_CameraManager : QX_Patterns_SingletonMono<QX_Camera_CameraManager>
{
    public delegate void CameraManagerEvents(CameraCode code);

    public CameraManagerEvents? CameraChanged;

    public int CameraCount { get; private set; }

    private CameraBrain? _vcamBrain;
    private float _defaultBlendTime;
    private Dictionary<CameraCode, QX_Camera_CameraController> _cameras = [];
    private Action<CameraCode>? _onChange;
    private Action<CameraCode, float>? _onChangeTimed;
    private Action<float, float>? _onShake;

    /// <summary>The camera last selected, or at first the one with the highest starting priority.</summary>
    [NonSerialized]
    public QX_Camera_CameraController? currentCamera;

    /// <summary>The brain's default blend time as found at creation, in seconds.</summary>
    public float DefaultBlendTime => _defaultBlendTime;

    public CameraBrain? Brain => _vcamBrain;

    protected override void UseThisInsteadOfBoot()
    {
        keepBetweenScenes = false;
        _vcamBrain = SceneObject.FindObjectOfType<CameraBrain>();
        _defaultBlendTime = _vcamBrain?.defaultBlend.time ?? 0f;

        _cameras = [];
        foreach (var controller in SceneObject.FindObjectsOfType<QX_Camera_CameraController>())
        {
            // A second controller with the same code is a scene error: Add throws the duplicate key.
            _cameras.Add(controller.cameraCode, controller);
        }

        foreach (var controller in _cameras.Values)
        {
            if (currentCamera is null || controller.priority > currentCamera.priority)
            {
                currentCamera = controller;
            }
        }

        _onChange = ChangeCamera;
        _onChangeTimed = ChangeCamera;
        _onShake = Shake;
        QX_Events_Camera_CameraChangeEvent.Subscribe(_onChange);
        QX_Events_Camera_CameraChangeEvent.Subscribe(_onChangeTimed);
        QX_Events_Camera_CameraShakeEvent.Subscribe(_onShake);
    }

    protected override void OnDestroy()
    {
        QX_Events_Camera_CameraChangeEvent.Unsubscribe(_onChange!);
        QX_Events_Camera_CameraChangeEvent.Unsubscribe(_onChangeTimed!);
        QX_Events_Camera_CameraShakeEvent.Unsubscribe(_onShake!);
    }

    /// <summary>Changes to the camera of the code with the blend time found at creation.</summary>
    public void ChangeCamera(CameraCode code) => ChangeCamera(code, _defaultBlendTime);

    /// <summary>Changes to the camera of the code with a linear blend of the given seconds; the time stays set.</summary>
    public void ChangeCamera(CameraCode code, float time)
    {
        if (_vcamBrain.Exists())
        {
            _vcamBrain.defaultBlend = new CameraBlendDefinition(CameraBlendStyle.Linear, time);
        }

        CameraChanged?.Invoke(code);
    }

    /// <summary>Shakes the current camera with the amplitude gain for the given seconds.</summary>
    public void Shake(float amplitude, float time)
    {
        if (!currentCamera.Exists())
        {
            Log.Warning("Camera shake requested with no camera to shake.");
            return;
        }

        currentCamera.Shake(amplitude, time);
    }

    /// <summary>The controller registered under the code; a missing code throws the dictionary's error.</summary>
    public QX_Camera_CameraController GetCamera(CameraCode code) => _cameras[code];

    public void SubscribeCamera(QX_Camera_CameraController cameraController)
    {
        ArgumentNullException.ThrowIfNull(cameraController);
        CameraChanged += cameraController.ChangeHandler;
        CameraCount++;
    }
}
