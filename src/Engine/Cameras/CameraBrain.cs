using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Drives the real camera on its object from the virtual cameras: it shows the best live one (see
/// <see cref="CameraSystem.FindBest"/>) and, when that changes, blends position, rotation and field of view
/// from the pose the camera has at that moment, then adds the live camera's noise. It runs after LateUpdate.
/// Blends and noise advance on scaled game time (Time.deltaTime), or on real time with ignoreTimeScale.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private float _blendDuration;
    private CameraBlendDefinition _blend;
    private bool _blending;

    /// <summary>The blend used when the live virtual camera changes.</summary>
    public CameraBlendDefinition defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>True to blend on real time, whatever the time scale.</summary>
    public bool ignoreTimeScale;

    /// <summary>Raised when the shown camera changes: (incoming, outgoing or none).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? cameraActivated;

    /// <summary>The virtual camera being followed, or null.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    /// <summary>True while a blend between two virtual cameras runs.</summary>
    public bool IsBlending => _blending;

    /// <summary>Seconds into the running blend; 0 when none runs.</summary>
    public float BlendElapsed => _blending ? _blendElapsed : 0f;

    /// <summary>Length of the running blend in seconds; 0 when none runs.</summary>
    public float BlendDuration => _blending ? _blendDuration : 0f;

    /// <summary>The pose written to the camera in the last evaluation, noise included.</summary>
    public CameraPose OutputPose { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.Current.GetSystem<CameraSystem>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.Current.GetSystem<CameraSystem>().Remove(this);

    internal void Evaluate(CameraSystem system)
    {
        var clock = Runtime.Current.Clock;
        var dt = ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var camera = GetComponent<Camera>();
        var best = system.FindBest();
        var outgoing = ActiveVirtualCamera;
        if (!ReferenceEquals(best, outgoing) && (best is not null || !outgoing.Exists() || !outgoing.isActiveAndEnabled))
        {
            ActiveVirtualCamera = best;
            _blending = false;
            if (best is not null && outgoing is not null && defaultBlend.style != CameraBlendStyle.Cut && defaultBlend.time > 0f)
            {
                _blendFrom = new CameraPose(transform.position, transform.rotation, camera?.fieldOfView ?? best.lens.fieldOfView);
                _blend = defaultBlend;
                _blendDuration = defaultBlend.time;
                _blendElapsed = 0f;
                _blending = true;
            }

            if (best is not null && cameraActivated is not null)
            {
                try
                {
                    cameraActivated(best, outgoing);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        else if (_blending)
        {
            _blendElapsed += dt;
        }

        var active = ActiveVirtualCamera;
        if (active is null)
        {
            return;
        }

        var pose = active.UpdatePose();
        if (_blending)
        {
            var t = _blendElapsed / _blendDuration;
            if (t >= 1f)
            {
                _blending = false;
            }
            else
            {
                pose = CameraPose.Lerp(_blendFrom, pose, _blend.Weight(t));
            }
        }

        var noise = active.GetComponent<MultiChannelNoise>();
        if (noise is not null && noise.isActiveAndEnabled)
        {
            noise.Advance(dt);
            noise.GetOffsets(out var posOffset, out var rotOffset);
            pose = new CameraPose(pose.position + Vector3.Transform(posOffset, pose.rotation),
                Quaternion.Normalize(pose.rotation * MathUtil.FromEuler(rotOffset)), pose.fieldOfView);
        }

        transform.SetPositionAndRotation(pose.position, pose.rotation);
        camera?.fieldOfView = pose.fieldOfView;
        OutputPose = pose;
    }
}
