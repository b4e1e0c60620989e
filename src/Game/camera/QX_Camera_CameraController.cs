using System.Collections;
using PoseParty.Engine;

namespace Core;

/// <summary>One view of the level: a virtual camera on the same object, selected by its code.</summary>
public sealed class QX_Camera_CameraController : Behaviour
{
    public CameraCode cameraCode;

    private VirtualCamera? _camera;

    /// <summary>The starting priority; afterwards the priority this controller last gave its virtual camera.</summary>
    public int priority = MinPriority;

    /// <summary>The floor of a priority and the offset of a selected camera.</summary>
    public const int MinPriority = 10;

    private QX_Camera_CameraManager? _cameraManager;
    private MultiChannelNoise? _noise;

    // The rest amplitude a finished shake restores.
    [NonSerialized]
    private float _defaultFrequency;

    private QX_Camera_CameraManager.CameraManagerEvents? _changeHandler;

    public VirtualCamera? VirtualCamera => _camera;

    public MultiChannelNoise? Noise => _noise;

    internal QX_Camera_CameraManager.CameraManagerEvents ChangeHandler => _changeHandler ??= OnCameraChange;

    protected override void Start()
    {
        _camera = GetComponent<VirtualCamera>();
        _cameraManager = QX_Camera_CameraManager.Instance;
        _cameraManager.SubscribeCamera(this);
        PrepareShake();
    }

    protected override void OnDestroy()
    {
        if (_cameraManager.Exists() && _changeHandler is not null)
        {
            _cameraManager.CameraChanged -= _changeHandler;
        }
    }

    private void PrepareShake()
    {
        if (_camera is null)
        {
            Log.Error($"Camera controller '{name}' needs a virtual camera on its object.");
            return;
        }

        _noise = _camera.GetComponent<MultiChannelNoise>();
        if (_noise is not null)
        {
            return;
        }

        var path = QX_Camera_NoiseResourceHelper.GetNoisePath(NoiseType.SixDNoise);
        var profile = Resources.Load<NoiseProfile>(path);
        if (profile is null)
        {
            Log.Error($"Camera noise profile '{path}' is missing; camera '{name}' will not shake.");
        }

        _noise = _camera.sceneObject.AddComponent<MultiChannelNoise>();
        _noise.amplitudeGain = _defaultFrequency;
        _noise.noiseProfile = profile;
    }

    /// <summary>Takes the top priority when the code is its own, otherwise sinks by one down to the floor.</summary>
    public void OnCameraChange(CameraCode code)
    {
        if (code == cameraCode)
        {
            priority = (_cameraManager?.CameraCount ?? 0) + MinPriority;
            if (_cameraManager is not null)
            {
                _cameraManager.currentCamera = this;
            }
        }
        else
        {
            priority = Math.Max(priority - 1, MinPriority);
        }

        if (_camera is not null)
        {
            _camera.priority = priority;
        }
    }

    /// <summary>Shakes this view with the amplitude gain for the given seconds, then rests again.</summary>
    public void Shake(float amplitude, float time) => StartRoutine(ShakeRoutine(amplitude, time));

    private IEnumerator ShakeRoutine(float amplitude, float time)
    {
        if (_noise is not null)
        {
            _noise.amplitudeGain = amplitude;
        }

        yield return Wait.Seconds(time);
        if (_noise is not null)
        {
            _noise.amplitudeGain = _defaultFrequency;
        }
    }
}
