using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent. World values are cached.</summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private int _version;

    /// <summary>The animation pass in which an animator last wrote this transform (see PoseGuard).</summary>
    internal int _animatedPass;

    internal Transform? _parent;
    internal readonly List<Transform> _children = [];

    /// <summary>The parent transform; setting it keeps the world pose (see SetParent).</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;

    /// <summary>The child at an index.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Grows whenever this transform's world matrix may have changed; cheap change detection for caches.</summary>
    public int version
    {
        get
        {
            EnsureWorld();
            return _version;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position; reading it never allocates.</summary>
    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null)
            {
                localPosition = value;
            }
            else
            {
                localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent is null)
            {
                localRotation = value;
            }
            else
            {
                localRotation = Quaternion.Inverse(_parent.rotation) * value;
            }
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
            {
                s *= p._localScale;
            }

            return s;
        }
    }

    /// <summary>The local-to-world matrix (cached until something moves).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>The world-to-local matrix.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                _worldToLocal = Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    /// <summary>The world direction of local +Z; setting it turns the transform to face that way.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Sets world position and rotation in one step.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Sets local position and rotation in one step.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Reparents keeping the world pose; null makes it a root of its scene.</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Reparents; with worldPositionStays the world pose is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
            }
        }

        var localPos = _localPosition;
        var localRot = _localRotation;
        var localScale = _localScale;
        if (worldPositionStays)
        {
            var worldPos = position;
            var worldRot = rotation;
            var worldScale = lossyScale;
            if (newParent is null)
            {
                localPos = worldPos;
                localRot = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPos = Vector3.Transform(worldPos, newParent.worldToLocalMatrix);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }

        sceneObject.Reparent(newParent);
        _localPosition = localPos;
        _localRotation = localRot;
        _localScale = localScale;
        MarkDirty();
        // Enable or disable hooks run last, so they see the new pose.
        Runtime.Current.RefreshActive(sceneObject);
    }

    internal void AttachChild(Transform child, int index = -1)
    {
        if (index < 0 || index > _children.Count)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        child._parent = this;
    }

    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
    }

    /// <summary>Index among the parent's children (or the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }

        return sceneObject.scene?.RootIndexOf(sceneObject) ?? 0;
    }

    /// <summary>Moves the transform to an index among its siblings (clamped); this changes update and draw order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else
        {
            sceneObject.scene?.MoveRoot(sceneObject, index);
        }

        Runtime.CurrentOrNull?.MarkOrderDirty();
    }

    /// <summary>Makes the transform its parent's first child.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes the transform its parent's last child.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in ObjectPath.Parts(path))
        {
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (part.SequenceEqual(c.name))
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>True when this transform is other or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A local point in world space (scale, rotation and position).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>A local vector in world space (scale and rotation, no position).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    /// <summary>A world vector in local space (scale and rotation, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Moves by translation, in local axes (Self) or world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>Turns by angleDegrees about an axis, in local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathUtil.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at a world position, with the world up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns so that forward points at a world position, with up as near worldUp as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Turns so that forward points at the target's position.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    private void MarkDirty()
    {
        if (_worldDirty)
        {
            // Descendants of a dirty transform are dirty already.
            _version++;
            return;
        }

        MarkDirtyRecursive(this);
    }

    private static void MarkDirtyRecursive(Transform t)
    {
        t._worldDirty = true;
        t._inverseDirty = true;
        t._version++;
        var children = t._children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c._worldDirty)
            {
                MarkDirtyRecursive(c);
            }
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        // Scale, then rotate, then translate, written out: rows of the rotation scaled, translation in the last row.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var sc = _localScale;
        local.M11 *= sc.X;
        local.M12 *= sc.X;
        local.M13 *= sc.X;
        local.M21 *= sc.Y;
        local.M22 *= sc.Y;
        local.M23 *= sc.Y;
        local.M31 *= sc.Z;
        local.M32 *= sc.Z;
        local.M33 *= sc.Z;
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }

        _inverseDirty = true;
        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Copies the local pose from another transform (used when a transform is replaced by a rect transform).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirtyRecursive(this);
    }

    internal void ForceDirty() => MarkDirtyRecursive(this);

    /// <summary>Copies the settings a subclass adds (rect layout) when an object is cloned.</summary>
    internal virtual void CopySettingsFrom(Transform other)
    {
    }
}

/// <summary>The axes a movement or turn is given in.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World = 0,
    /// <summary>The transform's own axes.</summary>
    Self = 1,
}
