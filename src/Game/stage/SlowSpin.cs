using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Stage;

/// <summary>Turns its object about its own up axis at a steady rate (a mirror ball, a sign), from its start pose.</summary>
public sealed class SlowSpin : Behaviour
{
    /// <summary>Degrees a second; negative turns the other way.</summary>
    public float degreesPerSecond = 20f;

    private Quaternion _start;
    private float _angle;

    protected override void Awake() => _start = transform.localRotation;

    // The angle is kept, not accumulated into the rotation, so a long show does not drift the pose.
    protected override void Update()
    {
        _angle = (_angle + (degreesPerSecond * Time.deltaTime)) % 360f;
        transform.localRotation = _start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f));
    }
}
