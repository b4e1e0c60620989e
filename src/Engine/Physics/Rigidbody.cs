using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A body moved by the physics step: gravity, forces and drag change its velocity, the velocity moves its
/// transform. There is no contact solver, so bodies pass through each other; triggers still report.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingVelocityChange;
    private Vector3 _pendingAngularAcceleration;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    private float _mass = 1f;

    internal int _worldIndex = -1;

    /// <summary>World units per second.</summary>
    public Vector3 velocity;

    /// <summary>World-space axis times radians per second.</summary>
    public Vector3 angularVelocity;

    /// <summary>Slows linear velocity each step (per second).</summary>
    public float drag;

    /// <summary>Slows angular velocity each step (per second).</summary>
    public float angularDrag = 0.05f;

    /// <summary>True when gravity pulls the body.</summary>
    public bool useGravity = true;

    /// <summary>A kinematic body is moved only by its transform or MovePosition; forces and gravity leave it alone.</summary>
    public bool isKinematic;

    /// <summary>Mass in kilograms (at least a small positive value).</summary>
    public float mass
    {
        get => _mass;
        set => _mass = value > 1e-7f ? value : 1e-7f;
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The body's world rotation (its transform's).</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Applied at the next physics step (after FixedUpdate), like every force.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                _pendingVelocityChange += force / _mass;
                break;
            default:
                _pendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Adds a force from its components (see the vector overload).</summary>
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A torque around a world axis; the body's inertia is taken as its mass (a unit-sized body).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var scaled = mode is ForceMode.Force or ForceMode.Impulse ? torque / _mass : torque;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            _pendingAngularAcceleration += scaled;
        }
        else
        {
            angularVelocity += scaled;
        }
    }

    /// <summary>Moves the body to a position at the next physics step.</summary>
    public void MovePosition(Vector3 target) => _movePosition = target;

    /// <summary>Turns the body to a rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion target) => _moveRotation = target;

    internal override void InvokeAwake() => Runtime.Current.GetSystem<PhysicsWorld>().Add(this);

    internal override void InvokeDestroy() => Runtime.Current.GetSystem<PhysicsWorld>().Remove(this);

    /// <summary>Semi-implicit Euler: velocity first, then position with the new velocity.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var t = transform;
        if (isKinematic)
        {
            ClearPending();
            ApplyMoves(t);
            return;
        }

        var v = velocity + _pendingVelocityChange + (_pendingAcceleration * dt);
        if (useGravity)
        {
            v += gravity * dt;
        }

        // Drag as a damping factor that never flips the velocity, however large.
        if (drag > 0f)
        {
            v *= 1f / (1f + (drag * dt));
        }

        var w = angularVelocity + (_pendingAngularAcceleration * dt);
        if (angularDrag > 0f)
        {
            w *= 1f / (1f + (angularDrag * dt));
        }

        velocity = v;
        angularVelocity = w;
        ClearPending();
        if (_movePosition is null && v != Vector3.Zero)
        {
            t.position += v * dt;
        }

        var angle = w.Length() * dt;
        if (_moveRotation is null && angle > 1e-9f)
        {
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.rotation);
        }

        ApplyMoves(t);
    }

    private void ApplyMoves(Transform t)
    {
        if (_movePosition is { } p)
        {
            t.position = p;
            _movePosition = null;
        }

        if (_moveRotation is { } r)
        {
            t.rotation = r;
            _moveRotation = null;
        }
    }

    private void ClearPending()
    {
        _pendingAcceleration = Vector3.Zero;
        _pendingVelocityChange = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
    }
}
