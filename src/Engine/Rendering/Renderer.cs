using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Whether a renderer casts shadows.</summary>
public enum ShadowCastingMode
{
    /// <summary>Casts none.</summary>
    Off = 0,
    /// <summary>Casts from the front faces.</summary>
    On = 1,
    /// <summary>Casts from both faces.</summary>
    TwoSided = 2,
    /// <summary>Casts shadows but is not drawn.</summary>
    ShadowsOnly = 3,
}

/// <summary>
/// Base of everything drawn in the world. Materials are shared (assets) until code asks for
/// <see cref="material"/> / <see cref="materials"/>, which copy the shared ones once and keep the copies.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = [];
    private bool[] _owned = [];

    /// <summary>Whether the renderer casts shadows.</summary>
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    /// <summary>True when shadows fall on the renderer.</summary>
    public bool receiveShadows = true;

    /// <summary>Draw order among transparent renderers and sprites (higher draws later).</summary>
    public int sortingOrder;

    /// <summary>The material slots (a copy); data files set them as "sharedMaterials": ["@Resources/Materials/Skin", ...].</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_sharedMaterials.Length];
        }
    }

    /// <summary>The first shared material (not copied).</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            EnsureSlots(1);
            _sharedMaterials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>The renderer's own copy of its first material, made on first access.</summary>
    public Material? material
    {
        get => _sharedMaterials.Length == 0 ? null : Own(0);
        set
        {
            EnsureSlots(1);
            _sharedMaterials[0] = value;
            _owned[0] = value is not null;
        }
    }

    /// <summary>The renderer's own copies of all its materials (made on first access). The array is a copy.</summary>
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++)
            {
                Own(i);
            }

            return (Material?[])_sharedMaterials.Clone();
        }

        set
        {
            _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
            _owned = new bool[_sharedMaterials.Length];
            for (var i = 0; i < _owned.Length; i++)
            {
                _owned[i] = _sharedMaterials[i] is not null;
            }
        }
    }

    /// <summary>Number of material slots (no copy).</summary>
    public int materialCount => _sharedMaterials.Length;

    /// <summary>The material drawn in a slot, without copying anything (for the host).</summary>
    public Material? GetMaterialAt(int index) => _sharedMaterials[index];

    /// <summary>World-space box of what is drawn.</summary>
    public virtual Bounds bounds => LocalBounds().Transformed(transform.localToWorldMatrix);

    /// <summary>Local-space box of what is drawn.</summary>
    protected virtual Bounds LocalBounds() => new(Vector3.Zero, Vector3.Zero);

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current._renderers, this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Current._renderers.Remove(this);

    private Material? Own(int i)
    {
        SyncOwned();
        var m = _sharedMaterials[i];
        if (m is not null && !_owned[i])
        {
            m = new Material(m) { name = m.name + " (Instance)" };
            _sharedMaterials[i] = m;
            _owned[i] = true;
        }

        return m;
    }

    // The ownership flags follow the number of slots.
    private void SyncOwned()
    {
        if (_owned.Length != _sharedMaterials.Length)
        {
            Array.Resize(ref _owned, _sharedMaterials.Length);
        }
    }

    private void EnsureSlots(int n)
    {
        SyncOwned();
        if (_sharedMaterials.Length < n)
        {
            Array.Resize(ref _sharedMaterials, n);
            Array.Resize(ref _owned, n);
        }
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws: a primitive by name or generated data.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownMesh;

    private Mesh? _shapeMesh;
    private MeshShape.Key _shapeKey;

    /// <summary>Designers pick a primitive in data; used while no mesh is set.</summary>
    public PrimitiveType primitive = PrimitiveType.None;

    /// <summary>A shape built at its size (rounded limbs without scaling); used while no mesh is set, before <see cref="primitive"/>.</summary>
    public MeshShape? shape;

    /// <summary>A mesh from a data file; used while no mesh is set, before <see cref="shape"/>.</summary>
    public MeshData? meshData;

    /// <summary>The shared mesh (the data file's, shape's or primitive's shared mesh when no mesh is set).</summary>
    public Mesh? sharedMesh
    {
        get => _mesh ?? meshData?.GetMesh() ?? ShapeMesh() ?? (primitive != PrimitiveType.None ? Mesh.GetPrimitive(primitive) : null);
        set
        {
            _mesh = value;
            _ownMesh = false;
        }
    }

    /// <summary>This filter's own copy of the mesh, made on first access, safe to modify.</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_ownMesh)
            {
                var shared = sharedMesh;
                if (shared is null)
                {
                    return null;
                }

                _mesh = shared.Clone();
                _ownMesh = true;
            }

            return _mesh;
        }

        set
        {
            _mesh = value;
            _ownMesh = value is not null;
        }
    }

    // The shared mesh of the current shape parameters; looked up again only when they change.
    private Mesh? ShapeMesh()
    {
        if (shape is null)
        {
            return null;
        }

        var key = shape.CacheKey;
        if (_shapeMesh is null || key != _shapeKey)
        {
            _shapeMesh = MeshShape.Get(key);
            _shapeKey = key;
        }

        return _shapeMesh;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per sub-mesh).</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn (the filter's current mesh), or null.</summary>
    public Mesh? drawnMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.sharedMesh;
        }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds() => drawnMesh?.bounds ?? default;
}

/// <summary>
/// A mesh moved by bones: each vertex is a weighted blend of its bones' current matrices times their bind poses.
/// The host may skin on the GPU with <see cref="GetBoneMatrices"/> or draw the result of <see cref="BakeMesh"/>.
/// </summary>
public class SkinnedMeshRenderer : Renderer
{
    private Vector3[] _skinPositions = [];
    private Vector3[] _skinNormals = [];
    private Matrix4x4[] _boneMatrices = [];

    /// <summary>The mesh to skin.</summary>
    public Mesh? sharedMesh;
    /// <summary>The bones, in the order the mesh's bone weights use.</summary>
    public Transform?[] bones = [];
    /// <summary>The transform the bounds follow.</summary>
    public Transform? rootBone;

    /// <summary>Keep animating when not seen (headless: always simulated).</summary>
    public bool updateWhenOffscreen;

    /// <summary>
    /// Per bone, the matrix that takes a bind-pose vertex of the mesh to this renderer's local space now:
    /// bindpose * bone.localToWorld * renderer.worldToLocal (row vectors). Reuses one buffer.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> GetBoneMatrices()
    {
        var mesh = sharedMesh;
        if (mesh is null)
        {
            return [];
        }

        var binds = mesh.bindposeData;
        if (_boneMatrices.Length != bones.Length)
        {
            _boneMatrices = new Matrix4x4[bones.Length];
        }

        var toLocal = transform.worldToLocalMatrix;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var bind = i < binds.Length ? binds[i] : Matrix4x4.Identity;
            _boneMatrices[i] = bone is null ? Matrix4x4.Identity : bind * bone.localToWorldMatrix * toLocal;
        }

        return _boneMatrices;
    }

    /// <summary>Writes the current skinned pose into target (vertices and normals in this renderer's local space).</summary>
    public void BakeMesh(Mesh target)
    {
        var mesh = sharedMesh ?? throw new InvalidOperationException($"Skinned mesh renderer on '{name}' has no mesh to bake.");
        var matrices = GetBoneMatrices();
        var src = mesh.vertexData;
        var srcN = mesh.normalData;
        var weights = mesh.boneWeightData;
        if (_skinPositions.Length != src.Length)
        {
            _skinPositions = new Vector3[src.Length];
            _skinNormals = new Vector3[src.Length];
        }

        for (var i = 0; i < src.Length; i++)
        {
            var n = i < srcN.Length ? srcN[i] : Vector3.Zero;
            if (i >= weights.Length || matrices.Length == 0)
            {
                _skinPositions[i] = src[i];
                _skinNormals[i] = n;
                continue;
            }

            SkinVertex(matrices, weights[i], src[i], n, out _skinPositions[i], out var nn);
            _skinNormals[i] = MathUtil.Normalized(nn);
        }

        if (!ReferenceEquals(target, mesh))
        {
            target.Clear();
        }

        target.SetVerticesAndNormals(_skinPositions, srcN.Length == 0 ? [] : _skinNormals);
        if (!ReferenceEquals(target, mesh))
        {
            target.uv = mesh.uv;
            target.colors = mesh.colors;
            target.subMeshCount = mesh.subMeshCount;
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                target.SetTriangles(mesh.GetTriangles(s), s);
            }
        }
    }

    /// <inheritdoc/>
    protected override Bounds LocalBounds() => sharedMesh?.bounds ?? default;

    /// <summary>One vertex skinned by up to four bones (the normal is not normalised); hosts that skin on their own use it too.</summary>
    public static void SkinVertex(ReadOnlySpan<Matrix4x4> matrices, BoneWeight w, Vector3 position, Vector3 normal, out Vector3 skinned, out Vector3 skinnedNormal)
    {
        var p = Vector3.Zero;
        var nn = Vector3.Zero;
        Accumulate(matrices, w.boneIndex0, w.weight0, position, normal, ref p, ref nn);
        Accumulate(matrices, w.boneIndex1, w.weight1, position, normal, ref p, ref nn);
        Accumulate(matrices, w.boneIndex2, w.weight2, position, normal, ref p, ref nn);
        Accumulate(matrices, w.boneIndex3, w.weight3, position, normal, ref p, ref nn);
        skinned = p;
        skinnedNormal = nn;
    }

    private static void Accumulate(ReadOnlySpan<Matrix4x4> m, int bone, float weight, Vector3 v, Vector3 n, ref Vector3 p, ref Vector3 nn)
    {
        if (weight == 0f || (uint)bone >= (uint)m.Length)
        {
            return;
        }

        p += Vector3.Transform(v, m[bone]) * weight;
        nn += Vector3.TransformNormal(n, m[bone]) * weight;
    }
}
