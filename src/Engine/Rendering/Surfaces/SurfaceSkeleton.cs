/*
 * Assigns each named bone under a root an index and a matrix into the root's space, and turns a
 * ring's named weights into arrays in that index order. Index registers a bone on first request,
 * and the point and axis helpers go through it, so the lists grow on demand. The bone list, the
 * matrices and the weight arrays all share that numbering. Register every bone a set of rings uses
 * before calling Weights, because an array's length is fixed by Count when it is made.
 */
using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// The bones a surface is skinned to, found by name under the character root, with their matrices relative to the
/// root at the bind pose (rest pose plus the bind rotations), computed from the local values so a pose being
/// played does not leak into the mesh.
/// </summary>
internal sealed class SurfaceSkeleton
{
    private readonly Transform _root;
    private readonly Dictionary<string, Quaternion> _turns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<Transform> _bones = [];
    private readonly List<Matrix4x4> _toRoot = [];
    private readonly string _owner;

    public SurfaceSkeleton(Transform root, List<SurfaceBindRotation> bindPose, string owner)
    {
        _root = root;
        _owner = owner;
        // Turns are keyed by bone name; if a bone is listed twice, the last entry wins.
        foreach (var b in bindPose)
        {
            _turns[b.bone] = MathUtil.FromEuler(b.rotation);
        }
    }

    public Transform Root => _root;

    public int Count => _bones.Count;

    public Transform[] Bones => [.. _bones];

    public Matrix4x4 BoneToRoot(int i) => _toRoot[i];

    public int Index(string bone)
    {
        if (_index.TryGetValue(bone, out var i))
        {
            return i;
        }

        var t = FindDeep(_root, bone)
            ?? throw new InvalidOperationException($"'{_owner}': the surface names bone '{bone}', which '{_root.name}' does not have.");
        // The index is the list position before the add, so both adds below must stay paired with
        // it. The matrix is stored once and not refreshed if the transform moves later.
        _index[bone] = _bones.Count;
        _bones.Add(t);
        _toRoot.Add(ToRoot(t));
        return _bones.Count - 1;
    }

    public Vector3 ToRoot(string bone, Vector3 point) => Vector3.Transform(point, _toRoot[Index(bone)]);

    /// <summary>
    /// TransformNormal leaves out the translation, and normalizing removes any scale from the
    /// length.
    /// </summary>
    public Vector3 Axis(string bone, Vector3 axis) => Vector3.Normalize(Vector3.TransformNormal(axis, _toRoot[Index(bone)]));

    /// <summary>A transform's matrix relative to the root from local values, bind rotations applied.</summary>
    public Matrix4x4 ToRoot(Transform t)
    {
        var m = Matrix4x4.Identity;
        // Climbs from the bone to just below the root, so the root's own transform is left out and
        // passing the root gives identity.
        for (var x = t; x is not null && x != _root; x = x.parent)
        {
            var rotation = x.localRotation;
            if (_turns.TryGetValue(x.name, out var turn))
            {
                // The right-hand quaternion acts first, so the turn happens about the bone's own
                // axes before its rest rotation.
                rotation *= turn;
            }

            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(x.localPosition);
        }

        return m;
    }

    /// <summary>Dense weights of one ring point; side runs from -1 (the ring's -X edge) to 1.</summary>
    public float[] Weights(SurfaceRing ring, float side)
    {
        var w = new float[Count];
        var common = ring.weights is { Count: > 0 } ? ring.weights : null;
        var sideWeights = side < 0f ? ring.leftWeights : ring.rightWeights;
        // At side -0.25 with left weights, the common set gets 0.75 and the left set 0.25; without
        // a side set, the common set keeps everything.
        var s = sideWeights is { Count: > 0 } ? Math.Clamp(MathF.Abs(side), 0f, 1f) : 0f;
        if (common is null)
        {
            w[Index(ring.bone)] += 1f - s;
        }
        else
        {
            Accumulate(w, common, 1f - s);
        }

        if (s > 0f)
        {
            Accumulate(w, sideWeights!, s);
        }

        var sum = 0f;
        foreach (var x in w)
        {
            sum += x;
        }

        if (sum <= 0f)
        {
            throw new InvalidOperationException($"'{_owner}': a ring on '{ring.bone}' has no positive weight.");
        }

        // Input weights need not add up to 1: totals of 1 and 0.5 become about 0.67 and 0.33.
        for (var k = 0; k < w.Length; k++)
        {
            w[k] /= sum;
        }

        return w;
    }

    private void Accumulate(float[] w, Dictionary<string, float> weights, float factor)
    {
        foreach (var (bone, weight) in weights)
        {
            if (weight < 0f)
            {
                throw new InvalidOperationException($"'{_owner}': bone '{bone}' has a negative weight.");
            }

            var i = Index(bone);
            if (i >= w.Length)
            {
                throw new InvalidOperationException($"'{_owner}': bone '{bone}' was not listed before the weights were made.");
            }

            w[i] += weight * factor;
        }
    }

    /// <summary>
    /// Direct children are checked before descending, so a direct child wins over a deeper
    /// namesake; the starting transform itself is not matched.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name)
            {
                return c;
            }
        }

        for (var i = 0; i < t.childCount; i++)
        {
            if (FindDeep(t.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
