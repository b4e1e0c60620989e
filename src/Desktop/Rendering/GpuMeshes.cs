/*
 * Keeps GPU copies of engine meshes and decides when to upload, re-skin or free them. Get serves
 * static meshes by mesh, GetSkinned serves posed copies by renderer, and both build through Upload
 * and Build. Each lookup stamps its entry with Frame, and Sweep frees entries whose stamp has
 * grown too old, so the owner has to advance Frame. Entries belong to this class: a later lookup,
 * Sweep or Dispose may unload one, so fetch it again for each use.
 */
using System.Numerics;
using PoseParty.Engine;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = PoseParty.Engine.Mesh;

namespace PoseParty.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU once and kept per mesh, one Raylib mesh per sub-mesh; a mesh whose
/// version changed is uploaded again. Skinned renderers get their own dynamic copy that is re-skinned each frame.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// With at most 65535 vertices the highest index is 65534, which fits an unsigned 16-bit index.
    /// </summary>
    private const int MaxIndexedVertices = 65535;
    /// <summary>
    /// Keyed by identity, so two meshes with equal contents still have separate uploads.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedEntry> _skinned = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Sweep collects its victims here before removing them, and reuses the lists from call to call
    /// to avoid allocating.
    /// </summary>
    private readonly List<Mesh> _sweep = [];
    private readonly List<SkinnedMeshRenderer> _sweepSkinned = [];

    /// <summary>Raylib meshes of the engine mesh (one per sub-mesh), uploading when new or changed.</summary>
    public Entry Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsedFrame = Frame;
            if (entry.Version == mesh.version)
            {
                return entry;
            }

            // The stale copy's GPU memory is released before its entry is dropped, since nothing
            // else holds on to it.
            entry.Unload();
            _meshes.Remove(mesh);
        }

        entry = Upload(mesh, dynamic: false);
        entry.LastUsedFrame = Frame;
        _meshes[mesh] = entry;
        return entry;
    }

    /// <summary>The renderer's skinned copy, with positions and normals of the current pose.</summary>
    public Entry? GetSkinned(SkinnedMeshRenderer renderer)
    {
        var mesh = renderer.sharedMesh;
        if (mesh is null || mesh.vertexCount == 0)
        {
            return null;
        }

        // A copy is rebuilt when the renderer is new, was given another mesh, or its mesh changed
        // version. The version alone would miss a swap between two meshes with the same number.
        if (!_skinned.TryGetValue(renderer, out var s) || s.Source != mesh || s.Entry.Version != mesh.version)
        {
            s?.Entry.Unload();
            s = new SkinnedEntry(mesh, Upload(mesh, dynamic: true));
            _skinned[renderer] = s;
        }

        s.Entry.LastUsedFrame = Frame;
        // Runs on every call, so asking twice in one frame skins twice.
        Skin(renderer, mesh, s.Entry);
        return s.Entry;
    }

    /// <summary>
    /// The clock for LastUsedFrame; while it stands still, nothing ages and Sweep frees nothing.
    /// </summary>
    public int Frame { get; set; }

    /// <summary>Frees meshes that were not drawn for a while (levels come and go).</summary>
    public void Sweep(int unusedFrames)
    {
        foreach (var (mesh, e) in _meshes)
        {
            // The limit itself is still kept: with unusedFrames 60, an entry last used in frame
            // 100 survives frame 160 and goes in frame 161.
            if (Frame - e.LastUsedFrame > unusedFrames)
            {
                _sweep.Add(mesh);
            }
        }

        foreach (var m in _sweep)
        {
            _meshes[m].Unload();
            _meshes.Remove(m);
        }

        _sweep.Clear();
        foreach (var (r, s) in _skinned)
        {
            if (Frame - s.Entry.LastUsedFrame > unusedFrames)
            {
                _sweepSkinned.Add(r);
            }
        }

        foreach (var r in _sweepSkinned)
        {
            _skinned[r].Entry.Unload();
            _skinned.Remove(r);
        }

        _sweepSkinned.Clear();
    }

    // Bone blending as the engine's BakeMesh does it, written straight into the GPU copy's buffers.
    private static void Skin(SkinnedMeshRenderer renderer, Mesh mesh, Entry entry)
    {
        var matrices = renderer.GetBoneMatrices();
        var src = mesh.vertexData;
        var srcN = mesh.normalData;
        var weights = mesh.boneWeightData;
        for (var part = 0; part < entry.Parts.Length; part++)
        {
            ref var rl = ref entry.Parts[part];
            if (rl.VertexCount == 0)
            {
                continue;
            }

            var map = entry.VertexMaps[part];
            var positions = new Span<Vector3>(rl.Vertices, rl.VertexCount);
            var normals = rl.Normals == null ? default : new Span<Vector3>(rl.Normals, rl.VertexCount);
            for (var v = 0; v < rl.VertexCount; v++)
            {
                // Weights, positions and normals are read by source vertex, so an unindexed part
                // has to go through its map.
                var i = map is null ? v : map[v];
                var n = i < srcN.Length ? srcN[i] : Vector3.Zero;
                // Vertices without weights, or a renderer without bones, keep the mesh's unposed
                // position and normal.
                if (i >= weights.Length || matrices.Length == 0)
                {
                    positions[v] = src[i];
                    if (!normals.IsEmpty)
                    {
                        normals[v] = n;
                    }

                    continue;
                }

                SkinnedMeshRenderer.SkinVertex(matrices, weights[i], src[i], n, out var p, out var nn);
                positions[v] = p;
                if (!normals.IsEmpty)
                {
                    // Blended normals lose unit length; one that nearly cancels out falls back to
                    // the source normal instead of dividing by almost zero.
                    var len = nn.Length();
                    normals[v] = len > 1e-8f ? nn / len : n;
                }
            }

            // Buffer 0 holds positions and buffer 2 normals in Raylib's mesh layout, each 12 bytes
            // per vertex (three floats).
            Raylib.UpdateMeshBuffer(rl, 0, rl.Vertices, rl.VertexCount * 12, 0);
            if (rl.Normals != null)
            {
                Raylib.UpdateMeshBuffer(rl, 2, rl.Normals, rl.VertexCount * 12, 0);
            }
        }
    }

    private static Entry Upload(Mesh mesh, bool dynamic)
    {
        // A mesh without sub-meshes still gets one part, left empty, so Parts has at least one
        // element.
        var subs = Math.Max(1, mesh.subMeshCount);
        var entry = new Entry(mesh.version, subs);
        for (var s = 0; s < subs; s++)
        {
            var indices = s < mesh.subMeshCount ? mesh.GetIndexData(s) : default;
            entry.Parts[s] = Build(mesh, indices, out entry.VertexMaps[s]);
            // Empty parts stay in the array so that part numbers keep matching sub-mesh numbers.
            if (entry.Parts[s].VertexCount > 0)
            {
                Raylib.UploadMesh(ref entry.Parts[s], dynamic);
            }
        }

        return entry;
    }

    /// <summary>
    /// A Raylib mesh of the vertices and one sub-mesh's triangles. Raylib's indices are 16-bit, so a bigger mesh
    /// is drawn without indices (map gives each new vertex's source vertex).
    /// </summary>
    private static RlMesh Build(Mesh mesh, ReadOnlySpan<int> indices, out int[]? map)
    {
        var vertices = mesh.vertexData;
        var normals = mesh.normalData;
        var uv = mesh.uvData;
        var colors = mesh.colorData;
        map = null;
        var rl = default(RlMesh);
        var indexed = vertices.Length <= MaxIndexedVertices;
        int count;
        if (indices.IsEmpty || vertices.Length == 0)
        {
            // A sub-mesh without triangles keeps its slot but has nothing to upload or draw.
            return rl;
        }

        if (indexed)
        {
            count = vertices.Length;
        }
        else
        {
            // Each triangle corner becomes its own vertex: 70000 vertices with 300 indices upload
            // as 300 vertices and 100 triangles.
            count = indices.Length;
            map = indices.ToArray();
        }

        rl.VertexCount = count;
        rl.TriangleCount = indexed ? indices.Length / 3 : count / 3;
        // Allocated with Raylib's allocator because UnloadMesh frees these arrays with its
        // counterpart.
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(count * 12));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(count * 12));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 8));
        // Colours are taken only when there is one per vertex; otherwise the pointer stays null
        // and the loop below skips them.
        if (colors.Length == vertices.Length && colors.Length > 0)
        {
            rl.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        }

        for (var v = 0; v < count; v++)
        {
            var i = map is null ? v : map[v];
            // Missing normals point up and missing texture coordinates are zero, so both arrays
            // are filled for every vertex.
            var p = vertices.Length > 0 ? vertices[i] : Vector3.Zero;
            ((Vector3*)rl.Vertices)[v] = p;
            ((Vector3*)rl.Normals)[v] = i < normals.Length ? normals[i] : Vector3.UnitY;
            ((Vector2*)rl.TexCoords)[v] = i < uv.Length ? uv[i] : Vector2.Zero;
            if (rl.Colors != null)
            {
                var c = (Color32)colors[i];
                rl.Colors[(v * 4) + 0] = c.r;
                rl.Colors[(v * 4) + 1] = c.g;
                rl.Colors[(v * 4) + 2] = c.b;
                rl.Colors[(v * 4) + 3] = c.a;
            }
        }

        if (indexed)
        {
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * 2));
            for (var k = 0; k < indices.Length; k++)
            {
                rl.Indices[k] = (ushort)indices[k];
            }
        }

        return rl;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            e.Unload();
        }

        foreach (var s in _skinned.Values)
        {
            s.Entry.Unload();
        }

        _meshes.Clear();
        _skinned.Clear();
    }

    public sealed class Entry
    {
        public Entry(int version, int parts)
        {
            Version = version;
            Parts = new RlMesh[parts];
            VertexMaps = new int[]?[parts];
        }

        public int Version { get; }

        public RlMesh[] Parts { get; }

        /// <summary>Per part, the source vertex of each uploaded vertex when not one to one.</summary>
        public int[]?[] VertexMaps { get; }

        public int LastUsedFrame { get; set; }

        /// <summary>
        /// Call once per entry and then forget it: the pointers remain in Parts after the memory is
        /// freed. Parts that were never filled are skipped.
        /// </summary>
        public void Unload()
        {
            foreach (var p in Parts)
            {
                if (p.VaoId != 0 || p.Vertices != null)
                {
                    Raylib.UnloadMesh(p);
                }
            }
        }
    }

    private sealed class SkinnedEntry(Mesh source, Entry entry)
    {
        public Mesh Source { get; } = source;

        public Entry Entry { get; } = entry;
    }
}
