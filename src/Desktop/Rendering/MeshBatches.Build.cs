/*
 * Merges the meshes of a group's parts into a few GPU meshes, so that many renderers are drawn
 * with few calls. Rebuild orders the parts, gives each a range in the group's bone palette and
 * slot table, sorts their sub-meshes into buckets by draw key and writes each bucket through one
 * writer, which Emit uploads. Every merged vertex carries its bone numbers and slot number, which
 * is how parts with different transforms and looks fit in one mesh. A character group first tries
 * to take a matching merge from the shared store. The scratch lists are reused from one rebuild to
 * the next, so rebuilds must not overlap.
 */
using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using Mesh = PoseParty.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Transform = PoseParty.Engine.Transform;

namespace PoseParty.Desktop;

internal sealed unsafe partial class MeshBatches
{
    private readonly MergedMeshWriter _writer = new();
    /// <summary>
    /// Runs parallel to _buckets: the key at an index describes the list at that index. _buckets
    /// may be longer, as its lists are kept for later rebuilds, so loops go by the key count.
    /// </summary>
    private readonly List<DrawKey> _bucketKeys = [];
    private readonly List<List<(Part Part, int SubMesh)>> _buckets = [];
    /// <summary>
    /// For the sub-mesh being added, maps a vertex of the source mesh to its place among the
    /// vertices added, or -1 while it has none.
    /// </summary>
    private int[] _remap = [];

    /// <summary>False once the GPU did not take the bone attributes (the renderer then draws part by part).</summary>
    public bool Working { get; private set; } = true;

    private void Rebuild(Group group)
    {
        Rebuilds++;
        var parts = group.Parts;
        // A group owned by a Transform is a character; any other owner means a piece of the stage.
        var character = group.Key.Owner is Transform;
        if (character)
        {
            OrderByMesh(group);
        }
        else
        {
            OrderBySize(group);
        }

        var bone = 0;
        var slot = 0;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // A part that does not fit is passed over without ending the loop: with 3 bones left,
            // a part of 5 leaves but a later one of 2 still joins.
            var leave = p.Hidden || p.Removed || bone + p.BoneCount > BatchShader.MaxBones || slot + p.SlotCount > BatchShader.MaxSlots;
            if (leave)
            {
                // Gone, hidden, or no longer fitting: it joins a group again when it is next drawn.
                if (_parts.TryGetValue(p.Renderer, out var known) && ReferenceEquals(known, p))
                {
                    // Only this part's own entry is removed; the renderer may already be
                    // registered with a newer part.
                    _parts.Remove(p.Renderer);
                }

                // Stepping back makes the loop look next at the part that slid into this place.
                parts.RemoveAt(i--);
                continue;
            }

            p.BoneStart = bone;
            p.SlotStart = slot;
            bone += p.BoneCount;
            slot += p.SlotCount;
            // The part's ranges may have moved, so the versions remembered for its old places are
            // wiped before its slots are refreshed.
            Array.Fill(p.Versions, -1);
            Array.Fill(p.SlotVersions, -1);
            p.RefreshSlots(group);
        }

        group.BoneCount = bone;
        group.SlotCount = slot;
        group.Planned(bone, slot);
        // The old draws are let go before new ones are taken or added. The shared store is passed
        // along because a character's meshes may be held there.
        group.Unload(_shared);
        group.Dirty = false;
        group.HiddenVertices = 0;
        group.TotalVertices = 0;
        if (parts.Count == 0)
        {
            return;
        }

        // This has to wait until the order and ranges are settled: bone and slot numbers are baked
        // into the vertices, so a merge fits another character only if those agree.
        if (character && _shared.TryTake(group))
        {
            return;
        }

        // Characters already had their build meshes chosen in OrderByMesh, ahead of the recipe
        // hash.
        if (!character)
        {
            ChooseBuildMeshes(group);
        }

        Bucket(parts);
        for (var b = 0; b < _bucketKeys.Count; b++)
        {
            var items = _buckets[b];
            _writer.Reset();
            for (var k = 0; k < items.Count; k++)
            {
                var (p, sub) = items[k];
                var mesh = p.BuildMesh!;
                var indices = mesh.GetIndexData(sub);
                // The smaller of the two counts is the most a sub-mesh can add: 6 indices into a
                // mesh of 24 vertices bring in at most 6. When that might pass the limit, the
                // bucket goes on in a further mesh with the same key.
                if (_writer.VertexCount + Math.Min(mesh.vertexCount, indices.Length) > MaxVertices)
                {
                    Emit(group, _bucketKeys[b]);
                }

                var added = Append(p, mesh, sub, indices);
                // Adds up over the part's sub-meshes, which may lie in different buckets; Bucket
                // set it to zero.
                p.Vertices += added;
                group.TotalVertices += added;
            }

            Emit(group, _bucketKeys[b]);
            // Drops the references to parts but keeps the list for the next rebuild.
            items.Clear();
        }

        // A merge uploaded without its bone attributes is not offered to other characters.
        if (character && Working)
        {
            _shared.Keep(group);
        }
    }

    // The set is drawn small things first and the big backdrops and floors last, so that the early depth test skips
    // what the props in front already cover; the stage groups themselves follow the same order (see Draw).
    private void OrderBySize(Group group)
    {
        var parts = group.Parts;
        var extent = 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // The squared diagonal sorts the same as the diagonal and saves the root.
            p.Extent = p.Renderer.bounds.size.LengthSquared();
            p.Order = i;
            extent = MathF.Max(extent, p.Extent);
        }

        // List.Sort is not stable, so equal sizes fall back on their earlier position; otherwise
        // the order could change between rebuilds.
        parts.Sort(static (a, b) => a.Extent != b.Extent ? a.Extent.CompareTo(b.Extent) : a.Order.CompareTo(b.Order));
        group.Extent = extent;
        _stageOrderDirty = true;
    }

    // A character's parts in an order that depends only on what they are (their meshes, bones, slots and looks),
    // not on the order they were switched on in: two characters of one look then merge into the same mesh, which
    // they share. Parts alike in all of that are alike in the merged mesh too, whichever comes first.
    private static void OrderByMesh(Group group)
    {
        var parts = group.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // Parts skipped here keep an old sort value, which does no harm because Rebuild drops
            // them right after the sort.
            if (!p.Hidden && !p.Removed)
            {
                p.BuildMesh = group.Lod ? LodMeshes.For(p.Renderer, p.Mesh!, group.Far) : p.Mesh!;
                p.Order = p.RecipeHash();
            }
        }

        parts.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // The stage's groups have one detail.
    private static void ChooseBuildMeshes(Group group)
    {
        var parts = group.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i].BuildMesh = parts[i].Mesh;
        }
    }

    // Sub-meshes of the group by what they are drawn with; parts' vertex counts start again.
    private void Bucket(List<Part> parts)
    {
        _bucketKeys.Clear();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            p.Vertices = 0;
            var mesh = p.BuildMesh!;
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                // An empty sub-mesh would only open a bucket with nothing to upload.
                if (mesh.GetIndexData(s).IsEmpty)
                {
                    continue;
                }

                var key = p.KeyFor(s);
                var at = _bucketKeys.IndexOf(key);
                if (at < 0)
                {
                    // Keys are numbered as first met, so the order of the parts carries over to
                    // the draws. If part A uses keys X and Y and part B uses X, bucket X holds A
                    // then B, and bucket Y holds A.
                    at = _bucketKeys.Count;
                    _bucketKeys.Add(key);
                    if (_buckets.Count <= at)
                    {
                        _buckets.Add([]);
                    }
                }

                _buckets[at].Add((p, s));
            }
        }
    }

    // Adds one sub-mesh's vertices (those its triangles use) and triangles; returns how many vertices it added.
    private int Append(Part p, Mesh mesh, int subMesh, ReadOnlySpan<int> indices)
    {
        if (_remap.Length < mesh.vertexCount)
        {
            _remap = new int[Math.Max(mesh.vertexCount, _remap.Length * 2)];
        }

        var remap = _remap.AsSpan(0, mesh.vertexCount);
        remap.Fill(-1);
        var positions = mesh.vertexData;
        var normals = mesh.normalData;
        var uv = mesh.uvData;
        var colors = mesh.colorData;
        var weights = mesh.boneWeightData;
        // Sub-meshes beyond the part's slots share its last one: with SlotStart 4 and SlotCount 2,
        // sub-meshes 0, 1 and 2 get slots 4, 5 and 5.
        var slot = p.SlotStart + Math.Min(subMesh, p.SlotCount - 1);
        // The last bone in the part's range is the renderer itself: BoneStart 10 and BoneCount 4
        // give 13.
        var self = p.BoneStart + p.BoneCount - 1;
        var first = _writer.VertexCount;
        for (var k = 0; k < indices.Length; k++)
        {
            var i = indices[k];
            if (remap[i] >= 0)
            {
                continue;
            }

            // Vertices are numbered in order of first use and written once: indices 7, 9, 7 give 7
            // the number 0 and 9 the number 1.
            remap[i] = _writer.VertexCount - first;
            // Rigid parts, and vertices without usable weights, keep this full weight on the
            // renderer. Bone numbers are stored as bytes, so the palette must stay within 256.
            var ids = new Color32((byte)self, 0, 0, 0);
            var w = new Vector4(1f, 0f, 0f, 0f);
            if (p.BoneRefs is not null && i < weights.Length)
            {
                SkinWeights(weights[i], p.BoneStart, p.BoneRefsLength, ref ids, ref w);
            }

            // Missing vertex data is filled in with an upward normal, a zero texture coordinate
            // and white, because the merged mesh needs every attribute for each vertex.
            _writer.AddVertex(positions[i], i < normals.Length ? normals[i] : Vector3.UnitY, i < uv.Length ? uv[i] : Vector2.Zero,
                i < colors.Length ? (Color32)colors[i] : new Color32(255, 255, 255, 255), slot, ids, w);
        }

        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            var a = first + remap[indices[k]];
            var b = first + remap[indices[k + 1]];
            var c = first + remap[indices[k + 2]];
            // Mirroring reverses the winding on screen; swapping two corners turns it back, so
            // mirrored and plain parts can share a mesh.
            if (p.Mirrored)
            {
                _writer.AddTriangle(a, c, b);
            }
            else
            {
                _writer.AddTriangle(a, b, c);
            }
        }

        return _writer.VertexCount - first;
    }

    // The vertex's bones in the group palette; a vertex without weight follows the renderer itself.
    private static void SkinWeights(BoneWeight bw, int start, int boneCount, ref Color32 ids, ref Vector4 w)
    {
        Span<int> b = [bw.boneIndex0, bw.boneIndex1, bw.boneIndex2, bw.boneIndex3];
        Span<float> f = [bw.weight0, bw.weight1, bw.weight2, bw.weight3];
        Span<byte> outIds = [0, 0, 0, 0];
        Span<float> outW = [0f, 0f, 0f, 0f];
        var total = 0f;
        for (var k = 0; k < 4; k++)
        {
            // The unsigned comparison turns away negative and too large bone numbers in one test.
            // With start 10, bones 2 and 5 weighted 0.75 and 0.25 become palette bones 12 and 15.
            if (f[k] > 0f && (uint)b[k] < (uint)boneCount)
            {
                outIds[k] = (byte)(start + b[k]);
                outW[k] = f[k];
                total += f[k];
            }
        }

        // Leaves the caller's default in place, full weight on the renderer.
        if (total <= 0f)
        {
            return;
        }

        ids = new Color32(outIds[0], outIds[1], outIds[2], outIds[3]);
        w = new Vector4(outW[0], outW[1], outW[2], outW[3]);
    }

    private void Emit(Group group, DrawKey key)
    {
        if (_writer.VertexCount == 0 || _writer.IndexCount == 0)
        {
            _writer.Reset();
            return;
        }

        var mesh = _writer.ToMesh();
        Raylib.UploadMesh(ref mesh, false);
        // UploadMesh fills in these ids; a zero means the vertex array or one of the two bone
        // buffers was not made.
        if (mesh.VaoId == 0 || mesh.VboId[7] == 0 || mesh.VboId[8] == 0)
        {
            Working = false;
        }

        group.Draws.Add(new GroupDraw(key, mesh));
        _writer.Reset();
    }
}

/// <summary>Collects a merged mesh's vertices and triangles and copies them into a Raylib mesh.</summary>
internal sealed unsafe class MergedMeshWriter
{
    /// <summary>
    /// The vertex lists run parallel, one entry each per vertex, and grow only through AddVertex.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _colors = [];
    /// <summary>
    /// Kept as float because it travels to the shader in the second texture coordinate.
    /// </summary>
    private readonly List<float> _slots = [];
    private readonly List<Color32> _boneIds = [];
    private readonly List<Vector4> _weights = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    public void Reset()
    {
        _positions.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _slots.Clear();
        _boneIds.Clear();
        _weights.Clear();
        _indices.Clear();
    }

    public void AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color32 color, int slot, Color32 boneIds, Vector4 weights)
    {
        _positions.Add(p);
        _normals.Add(n);
        _uv.Add(uv);
        _colors.Add(color);
        _slots.Add(slot);
        _boneIds.Add(boneIds);
        _weights.Add(weights);
    }

    /// <summary>
    /// Indices are stored in 16 bits, so each must be at most 65535; Rebuild's vertex limit has to
    /// keep to that.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public RlMesh ToMesh()
    {
        var n = _positions.Count;
        var mesh = default(RlMesh);
        mesh.VertexCount = n;
        mesh.TriangleCount = _indices.Count / 3;
        // Raylib's allocator is used because UnloadMesh frees these arrays with its own. Sizes are
        // in bytes: 100 vertices need 1200 for positions, three floats of 4 bytes each.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        mesh.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 8));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.BoneIds = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.BoneWeights = (float*)Raylib.MemAlloc((uint)(n * 16));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * 2));
        for (var v = 0; v < n; v++)
        {
            ((Vector3*)mesh.Vertices)[v] = _positions[v];
            ((Vector3*)mesh.Normals)[v] = _normals[v];
            ((Vector2*)mesh.TexCoords)[v] = _uv[v];
            ((Vector2*)mesh.TexCoords2)[v] = new Vector2(_slots[v], 0f);
            ((Color32*)mesh.Colors)[v] = _colors[v];
            ((Color32*)mesh.BoneIds)[v] = _boneIds[v];
            ((Vector4*)mesh.BoneWeights)[v] = _weights[v];
        }

        for (var i = 0; i < _indices.Count; i++)
        {
            mesh.Indices[i] = _indices[i];
        }

        return mesh;
    }
}
