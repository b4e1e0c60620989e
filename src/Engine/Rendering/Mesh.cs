using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A built-in mesh shape.</summary>
public enum PrimitiveType
{
    /// <summary>No built-in shape.</summary>
    None = -1,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 0,
    /// <summary>A capsule 2 tall and 1 wide.</summary>
    Capsule = 1,
    /// <summary>A cylinder 2 tall and 1 wide.</summary>
    Cylinder = 2,
    /// <summary>A cube of side 1.</summary>
    Cube = 3,
    /// <summary>A 10 by 10 plane facing up.</summary>
    Plane = 4,
    /// <summary>A 1 by 1 quad facing -Z.</summary>
    Quad = 5,
    /// <summary>A disc of diameter 1 facing -Z.</summary>
    Disc = 6,
}

/// <summary>Up to four bones that move one vertex, with weights that sum to 1.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>First bone index.</summary>
    public int boneIndex0;
    /// <summary>Second bone index.</summary>
    public int boneIndex1;
    /// <summary>Third bone index.</summary>
    public int boneIndex2;
    /// <summary>Fourth bone index.</summary>
    public int boneIndex3;
    /// <summary>Weight of the first bone.</summary>
    public float weight0;
    /// <summary>Weight of the second bone.</summary>
    public float weight1;
    /// <summary>Weight of the third bone.</summary>
    public float weight2;
    /// <summary>Weight of the fourth bone.</summary>
    public float weight3;

    /// <summary>A vertex bound to one bone.</summary>
    public BoneWeight(int bone, float weight = 1f)
    {
        boneIndex0 = bone;
        weight0 = weight;
    }

    /// <summary>True when indices and weights are equal.</summary>
    public readonly bool Equals(BoneWeight o) =>
        boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3 &&
        weight0 == o.weight0 && weight1 == o.weight1 && weight2 == o.weight2 && weight3 == o.weight3;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, weight0, weight1);

    /// <summary>True when indices and weights are equal.</summary>
    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);

    /// <summary>True when indices or weights differ.</summary>
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}

/// <summary>
/// Indexed triangle geometry in the object's local space. A front face winds clockwise as seen from its front in
/// this left-handed space, which is the same as cross(b - a, c - a) pointing out of the face; the picture a
/// host draws is not mirrored, so on screen the fronts stay clockwise.
/// Every change bumps <see cref="version"/>, so the host re-uploads only changed meshes.
/// </summary>
public sealed class Mesh : EngineObject
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = [];

    private string _name = string.Empty;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindposes = [];
    private readonly List<int[]> _subMeshes = [[]];
    private int _version;

    /// <inheritdoc/>
    public override string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Grows each time the mesh changes (renderers rebuild on a change).</summary>
    public int version => _version;

    /// <summary>Number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>The mesh's bounds in its own space.</summary>
    public Bounds bounds { get; set; }

    /// <summary>A copy of the vertex positions; setting replaces them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = value is null ? [] : (Vector3[])value.Clone();
            RecalculateBounds();
        }
    }

    /// <summary>A copy of the normals; setting replaces them.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => Set(ref _normals, value);
    }

    /// <summary>A copy of the texture coordinates; setting replaces them.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => Set(ref _uv, value);
    }

    /// <summary>A copy of the vertex colours; setting replaces them.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set => Set(ref _colors, value);
    }

    /// <summary>A copy of the bone weights; setting replaces them.</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set => Set(ref _boneWeights, value);
    }

    /// <summary>Per bone: the inverse of the bone's matrix relative to the mesh at bind time.</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set => Set(ref _bindposes, value);
    }

    /// <summary>All triangle indices (every sub-mesh in order). Setting it makes one sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1)
            {
                return (int[])_subMeshes[0].Clone();
            }

            var all = new List<int>();
            foreach (var s in _subMeshes)
            {
                all.AddRange(s);
            }

            return [.. all];
        }

        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(value is null ? [] : (int[])value.Clone());
            Validate(_subMeshes[0]);
            _version++;
        }
    }

    /// <summary>Number of submeshes (one material each).</summary>
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            var n = Math.Max(1, value);
            while (_subMeshes.Count > n)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < n)
            {
                _subMeshes.Add([]);
            }

            _version++;
        }
    }

    // Read-only views for the host: no copies.
    /// <summary>The vertex positions, without a copy.</summary>
    public ReadOnlySpan<Vector3> vertexData => _vertices;

    /// <summary>The normals, without a copy.</summary>
    public ReadOnlySpan<Vector3> normalData => _normals;

    /// <summary>The texture coordinates, without a copy.</summary>
    public ReadOnlySpan<Vector2> uvData => _uv;

    /// <summary>The vertex colours, without a copy.</summary>
    public ReadOnlySpan<Color> colorData => _colors;

    /// <summary>The bone weights, without a copy.</summary>
    public ReadOnlySpan<BoneWeight> boneWeightData => _boneWeights;

    /// <summary>The bind poses, without a copy.</summary>
    public ReadOnlySpan<Matrix4x4> bindposeData => _bindposes;

    /// <summary>A submesh's triangle indices, without a copy.</summary>
    public ReadOnlySpan<int> GetIndexData(int subMesh) => _subMeshes[subMesh];

    /// <summary>A copy of a submesh's triangle indices.</summary>
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>Replaces a submesh's triangle indices (three per triangle).</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh >= _subMeshes.Count)
        {
            subMeshCount = subMesh + 1;
        }

        var copy = (int[])triangles.Clone();
        Validate(copy);
        _subMeshes[subMesh] = copy;
        _version++;
    }

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _boneWeights = [];
        _bindposes = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        bounds = default;
        _version++;
    }

    /// <summary>Sets the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            var lo = _vertices[0];
            var hi = lo;
            foreach (var v in _vertices)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }

            var b = default(Bounds);
            b.SetMinMax(lo, hi);
            bounds = b;
        }

        _version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted); vertices shared by faces share a normal.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathUtil.Normalized(n[i]);
        }

        _normals = n;
        _version++;
    }

    /// <summary>A full copy (used when a renderer takes its own instance).</summary>
    public Mesh Clone()
    {
        var m = new Mesh
        {
            _name = _name,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
            _bindposes = (Matrix4x4[])_bindposes.Clone(),
            bounds = bounds,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes)
        {
            m._subMeshes.Add((int[])s.Clone());
        }

        return m;
    }

    /// <summary>Sets the vertex positions from a buffer without a new allocation when the size is unchanged.</summary>
    internal void SetVerticesAndNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normalValues)
    {
        if (_vertices.Length != positions.Length)
        {
            _vertices = new Vector3[positions.Length];
        }

        positions.CopyTo(_vertices);
        if (_normals.Length != normalValues.Length)
        {
            _normals = new Vector3[normalValues.Length];
        }

        normalValues.CopyTo(_normals);
        RecalculateBounds();
    }

    /// <summary>
    /// The shared mesh of a primitive (sizes: unit cube, sphere of diameter 1, capsule and cylinder 2 high and 1 wide,
    /// plane 10 x 10 facing +Y, quad and disc 1 wide facing -Z). Do not modify it; take <see cref="Clone"/>.
    /// </summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var mesh))
            {
                mesh = Primitive(type);
                Primitives[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A new mesh of a primitive with the given number of segments around (low-poly defaults).</summary>
    public static Mesh Primitive(PrimitiveType type, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Sphere:
                b.AddSphereBand(Vector3.Zero, 0.5f, segments, rings, 0f, MathF.PI);
                break;
            case PrimitiveType.Capsule:
                var half = Math.Max(1, rings / 2);
                b.AddSphereBand(new Vector3(0f, 0.5f, 0f), 0.5f, segments, half, 0f, MathF.PI / 2f);
                b.AddTube(0.5f, 0.5f, -0.5f, segments);
                b.AddSphereBand(new Vector3(0f, -0.5f, 0f), 0.5f, segments, half, MathF.PI / 2f, MathF.PI);
                break;
            case PrimitiveType.Cylinder:
                b.AddTube(0.5f, 1f, -1f, segments);
                b.AddDisc(new Vector3(0f, 1f, 0f), Vector3.UnitY, 0.5f, segments);
                b.AddDisc(new Vector3(0f, -1f, 0f), -Vector3.UnitY, 0.5f, segments);
                break;
            case PrimitiveType.Cube:
                b.AddBox(Vector3.One);
                break;
            case PrimitiveType.Plane:
                b.AddGrid(10f, 10);
                break;
            case PrimitiveType.Quad:
                b.AddQuad(new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
                break;
            case PrimitiveType.Disc:
                b.AddDisc(Vector3.Zero, -Vector3.UnitZ, 0.5f, Math.Max(segments, 24));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive.");
        }

        var mesh = b.ToMesh();
        mesh.name = type.ToString();
        return mesh;
    }

    private void Set<T>(ref T[] field, T[]? value)
    {
        field = value is null ? [] : (T[])value.Clone();
        _version++;
    }

    private void Validate(int[] tris)
    {
        if (tris.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': {tris.Length} triangle indices is not a multiple of 3.");
        }

        foreach (var i in tris)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(tris), $"Mesh '{name}': triangle index {i} is outside the {_vertices.Length} vertices.");
            }
        }
    }

    /// <summary>Collects vertices and triangles for the primitive generators.</summary>
    private sealed class MeshBuilder : GeometryBuilder
    {
        public void AddQuad(Vector3 origin, Vector3 u, Vector3 v, Vector3 normal)
        {
            var i0 = Add(origin, normal, new Vector2(0f, 0f));
            var i1 = Add(origin + u, normal, new Vector2(1f, 0f));
            var i2 = Add(origin + u + v, normal, new Vector2(1f, 1f));
            var i3 = Add(origin + v, normal, new Vector2(0f, 1f));
            Tri(i0, i3, i2, normal);
            Tri(i0, i2, i1, normal);
        }

        public void AddBox(Vector3 size)
        {
            var h = size * 0.5f;
            Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            foreach (var n in axes)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
                var v = Vector3.Cross(n, u);
                var uu = u * size;
                var vv = v * size;
                var origin = (n * h) - (uu * 0.5f) - (vv * 0.5f);
                AddQuad(origin, uu, vv, n);
            }
        }

        public void AddGrid(float size, int cells)
        {
            var start = _v.Count;
            for (var z = 0; z <= cells; z++)
            {
                for (var x = 0; x <= cells; x++)
                {
                    var fx = x / (float)cells;
                    var fz = z / (float)cells;
                    Add(new Vector3((fx - 0.5f) * size, 0f, (fz - 0.5f) * size), Vector3.UnitY, new Vector2(fx, fz));
                }
            }

            var row = cells + 1;
            for (var z = 0; z < cells; z++)
            {
                for (var x = 0; x < cells; x++)
                {
                    var i0 = start + (z * row) + x;
                    Tri(i0, i0 + row, i0 + row + 1, Vector3.UnitY);
                    Tri(i0, i0 + row + 1, i0 + 1, Vector3.UnitY);
                }
            }
        }

        public void AddDisc(Vector3 center, Vector3 normal, float radius, int segments)
        {
            // Discs lie in XZ (caps) or XY (facing the camera); the winding follows the normal either way.
            var u = Vector3.UnitX;
            var v = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var c = Add(center, normal, new Vector2(0.5f, 0.5f));
            var first = _v.Count;
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = (u * MathF.Cos(a)) + (v * MathF.Sin(a));
                Add(center + (dir * radius), normal, new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))));
            }

            for (var i = 0; i < segments; i++)
            {
                Tri(c, first + i, first + ((i + 1) % segments), normal);
            }
        }

        // Open tube along Y between two heights.
        public void AddTube(float radius, float top, float bottom, int segments)
        {
            var first = _v.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var fu = i / (float)segments;
                Add(new Vector3(n.X * radius, top, n.Z * radius), n, new Vector2(fu, 1f));
                Add(new Vector3(n.X * radius, bottom, n.Z * radius), n, new Vector2(fu, 0f));
            }

            for (var i = 0; i < segments; i++)
            {
                var t0 = first + (i * 2);
                var b0 = t0 + 1;
                var t1 = t0 + 2;
                var b1 = t0 + 3;
                var mid = (_n[t0] + _n[t1]) * 0.5f;
                Tri(t0, t1, b1, mid);
                Tri(t0, b1, b0, mid);
            }
        }

        // Latitude band of a sphere from polar angle theta0 to theta1 (0 = top).
        public void AddSphereBand(Vector3 center, float radius, int segments, int rings, float theta0, float theta1)
        {
            var first = _v.Count;
            for (var r = 0; r <= rings; r++)
            {
                var theta = theta0 + ((theta1 - theta0) * r / rings);
                var y = MathF.Cos(theta);
                var s = MathF.Sin(theta);
                for (var i = 0; i <= segments; i++)
                {
                    var a = i * MathF.Tau / segments;
                    var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                    Add(center + (n * radius), n, new Vector2(i / (float)segments, 1f - (theta / MathF.PI)));
                }
            }

            var row = segments + 1;
            for (var r = 0; r < rings; r++)
            {
                for (var i = 0; i < segments; i++)
                {
                    var a = first + (r * row) + i;
                    var b = a + 1;
                    var c = a + row;
                    var d = c + 1;
                    var outward = _n[a] + _n[b] + _n[c] + _n[d];
                    // Skip the degenerate halves at the poles.
                    if (Vector3.Cross(_v[b] - _v[a], _v[d] - _v[a]).LengthSquared() > 1e-12f)
                    {
                        Tri(a, b, d, outward);
                    }

                    if (Vector3.Cross(_v[d] - _v[a], _v[c] - _v[a]).LengthSquared() > 1e-12f)
                    {
                        Tri(a, d, c, outward);
                    }
                }
            }
        }
    }
}
