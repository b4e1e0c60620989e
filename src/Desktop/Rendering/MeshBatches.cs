using System.Numerics;
using PoseParty.Engine;
using Raylib_cs;
using Material = PoseParty.Engine.Material;
using Mesh = PoseParty.Engine.Mesh;
using Transform = PoseParty.Engine.Transform;
using RlMaterial = Raylib_cs.Material;

namespace PoseParty.Desktop;

/// <summary>
/// Merges opaque mesh and skinned renderers into a few GPU meshes: one group per character (the nearest animator
/// above the renderer) or per scene for everything else, and per layer, so a camera's culling mask still applies.
/// A group's vertices stay in their own part or bind space and are moved on the GPU by a palette of matrices (each
/// rigid part's transform, each skinned renderer's bones); colours and emission come from a palette of material
/// slots. A group is rebuilt only when a renderer joins it, or a mesh, material or mirroring changes; a renderer
/// that goes away only collapses its palette entries until enough of the group is hidden to be worth compacting.
/// Steady frames allocate nothing.
/// </summary>
internal sealed unsafe partial class MeshBatches : IDisposable
{
    private const int MaxVertices = 65535;
    private const int CullFront = 0;

    private readonly GpuTextures _textures;
    private readonly BatchShader _rigid;
    private readonly BatchShader _skinned;
    private readonly Dictionary<Renderer, Part> _parts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GroupKey, Group> _open = [];
    private readonly List<Group> _groups = [];
    private readonly List<Group> _stageOrder = [];
    private readonly SharedMeshes _shared = new();
    private bool _stageOrderDirty;
    private const int LodEvery = 15;
    private const float LodFar = 1.25f;
    private const float LodNear = 1.1f;

    // A character shorter than this on screen (pixels of the scene picture) takes the cheaper meshes; it comes
    // back to the full ones above the second figure, so a slow zoom does not switch it back and forth.
    private const float CheapBelowPixels = 420f;
    private const float FullAbovePixels = 480f;
    private const float CharacterHeight = 1.7f;

    // A spectator shorter than this (as short as a character that takes its cheaper meshes) takes the cheapest
    // shapes, and its cheaper ones again above the second figure.
    private const float FarBelowPixels = CheapBelowPixels;
    private const float CheapAbovePixels = FullAbovePixels;
    private const int LateJoinVertices = 4096;
    private const float SpectatorMiddle = 1.0f;
    private const float SpectatorRadius = 1.35f;
    private int _lodPass = int.MinValue / 2;
    private RlMaterial _rigidMaterial;
    private RlMaterial _skinnedMaterial;
    private int _pass;

    private MeshBatches(GpuTextures textures, BatchShader rigid, BatchShader skinned)
    {
        _textures = textures;
        _rigid = rigid;
        _skinned = skinned;
        _rigidMaterial = Raylib.LoadMaterialDefault();
        _rigidMaterial.Shader = rigid.Shader;
        _skinnedMaterial = Raylib.LoadMaterialDefault();
        _skinnedMaterial.Shader = skinned.Shader;
    }

    /// <summary>Batches, or null when the batch shaders cannot be built here.</summary>
    public static MeshBatches? TryCreate(GpuTextures textures)
    {
        // Rigid parts follow one palette entry; skinned vertices blend four (a dearer vertex shader).
        var rigid = BatchShader.TryCreate(1);
        var skinned = BatchShader.TryCreate(4);
        if (rigid is null || skinned is null)
        {
            rigid?.Dispose();
            skinned?.Dispose();
            return null;
        }

        return new MeshBatches(textures, rigid, skinned);
    }

    public void SetFrame(Vector3 viewPos, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 equator, Vector3 ground, Vector4 fogColor, Vector4 fogParams, Vector3 rim)
    {
        _rigid.SetFrame(viewPos, lightDir, lightColor, sky, equator, ground, fogColor, fogParams, rim);
        _skinned.SetFrame(viewPos, lightDir, lightColor, sky, equator, ground, fogColor, fogParams, rim);
    }

    /// <summary>Draw calls, vertices and triangles of the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    public int LastVertices { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Groups rebuilt since start (tests read it to see that steady frames rebuild nothing).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Of those, the characters' groups that took meshes another of their look had built.</summary>
    public int SharedRebuilds => _shared.Hits;

    /// <summary>Starts a pass: every renderer drawn in it is visited before <see cref="Update"/>.</summary>
    public void BeginPass() => _pass++;

    /// <summary>Takes an active renderer into its group; false when it must be drawn on its own.</summary>
    public bool Visit(Renderer r)
    {
        Mesh? mesh;
        Transform?[]? bones = null;
        switch (r)
        {
            case MeshRenderer mr:
                mesh = mr.drawnMesh;
                break;
            case SkinnedMeshRenderer sr:
                mesh = sr.sharedMesh;
                bones = sr.bones;
                if (bones.Length + 1 > BatchShader.MaxBones)
                {
                    return false;
                }

                break;
            default:
                return false;
        }

        if (mesh is null || mesh.vertexCount == 0 || mesh.vertexCount > MaxVertices || mesh.subMeshCount > BatchShader.MaxSlots)
        {
            return false;
        }

        var count = r.materialCount;
        for (var i = 0; i < count; i++)
        {
            if (r.GetMaterialAt(i) is { isTransparent: true })
            {
                return false;
            }
        }

        var layer = r.sceneObject.layer;
        if (_parts.TryGetValue(r, out var part) && part.Layer != layer)
        {
            // Another layer is another group.
            part.Group.Dirty = true;
            part.Removed = true;
            _parts.Remove(r);
            part = null;
        }

        if (part is null)
        {
            part = Join(r, mesh, bones, layer);
        }
        else if (part.Changed(mesh, bones))
        {
            part.Group.Dirty = true;
        }

        part.Seen = _pass;
        if (part.Hidden)
        {
            part.Hidden = false;
            part.Group.HiddenVertices -= part.Vertices;
            Array.Fill(part.Versions, -1);
        }

        part.RefreshSlots(part.Group);
        return true;
    }

    private Part Join(Renderer r, Mesh mesh, Transform?[]? bones, int layer)
    {
        var animator = r.sceneObject.GetComponentInParent<Animator>(true);
        var owner = (object?)animator?.transform ?? (object?)r.sceneObject.scene ?? r.transform.root;
        var key = new GroupKey(owner, layer);
        var part = new Part(r, layer);
        part.Capture(mesh, bones);
        if (!_open.TryGetValue(key, out var group) || !group.Fits(part) || Settled(group))
        {
            group = new Group(key) { AlwaysCheap = animator?.GetComponent<CheapestDetail>() is not null };
            _open[key] = group;
            _groups.Add(group);
            _stageOrderDirty = true;
            // Choose its detail before its first build, so a new character is not built twice.
            _lodPass = int.MinValue / 2;
        }

        group.Add(part);
        _parts[r] = part;
        return part;
    }

    // A built stage group is not built again for every prop that appears later (a spectator switched on as the
    // player walks by): late arrivals gather in a small group of their own, which is cheap to rebuild.
    private static bool Settled(Group group) =>
        group.Key.Owner is not Transform && group.Draws.Count > 0 && group.TotalVertices > LateJoinVertices;

    /// <summary>
    /// Collapses what was not visited, rebuilds changed groups and refreshes the palettes. The main camera's passes
    /// also choose, now and then, which characters are far enough behind the nearest one or small enough in the
    /// picture to take cheaper meshes; a pass into a texture (a photo) chooses for itself, so a close-up has the detail.
    /// </summary>
    public void Update(DetailView view, bool mainCamera, bool intoTexture)
    {
        if ((mainCamera && _pass - _lodPass >= LodEvery) || intoTexture)
        {
            _lodPass = _pass;
            ChooseDetail(view);
        }

        for (var g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            var parts = group.Parts;
            for (var i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                if (p.Seen != _pass && !p.Hidden)
                {
                    p.Hidden = true;
                    group.HiddenVertices += p.Vertices;
                    group.Bones.AsSpan(p.BoneStart * 3, p.BoneCount * 3).Clear();
                }
            }

            if (group.Dirty || (group.HiddenVertices > 0 && group.HiddenVertices * 3 > group.TotalVertices))
            {
                Rebuild(group);
                if (group.Parts.Count == 0)
                {
                    group.Unload(_shared);
                    _groups.RemoveAt(g);
                    _stageOrderDirty = true;
                    if (_open.TryGetValue(group.Key, out var open) && ReferenceEquals(open, group))
                    {
                        _open.Remove(group.Key);
                    }

                    continue;
                }
            }

            RefreshBones(group);
        }
    }

    // A character's group takes cheaper meshes when it stands clearly farther from the camera than the nearest
    // character (the player in front), or looks small in the picture; the bands between the two figures of each
    // rule keep it from switching back and forth.
    private void ChooseDetail(DetailView view)
    {
        var cameraPosition = view.Position;
        var nearest = float.MaxValue;
        for (var g = 0; g < _groups.Count; g++)
        {
            if (_groups[g].Key.Owner is Transform owner && !_groups[g].AlwaysCheap)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(owner.position, cameraPosition));
            }
        }

        for (var g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.Key.Owner is not Transform owner)
            {
                continue;
            }

            var d = Vector3.Distance(owner.position, cameraPosition);
            var pixels = view.Pixels(CharacterHeight * owner.lossyScale.Y, d);
            var lod = group.AlwaysCheap || d > nearest * (group.Lod ? LodNear : LodFar) || pixels < (group.Lod ? FullAbovePixels : CheapBelowPixels);
            var far = group.AlwaysCheap && pixels < (group.Far ? CheapAbovePixels : FarBelowPixels);
            if (lod != group.Lod || far != group.Far)
            {
                group.Lod = lod;
                group.Far = far;
                group.Dirty = true;
            }
        }
    }

    /// <summary>Draws every group on a layer the camera sees; a spectator wholly outside the view is left out.</summary>
    public void Draw(LayerMask mask, in ViewVolume view)
    {
        LastDrawCalls = 0;
        LastVertices = 0;
        LastTriangles = 0;
        // Characters first, then the stage around them: what they cover is then never shaded (early depth test).
        for (var g = 0; g < _groups.Count; g++)
        {
            if (_groups[g].Key.Owner is Transform owner && (!_groups[g].AlwaysCheap || InView(owner, view)))
            {
                DrawGroup(_groups[g], mask);
            }
        }

        if (_stageOrderDirty)
        {
            _stageOrderDirty = false;
            _stageOrder.Clear();
            for (var g = 0; g < _groups.Count; g++)
            {
                if (_groups[g].Key.Owner is not Transform)
                {
                    _stageOrder.Add(_groups[g]);
                }
            }

            _stageOrder.Sort(static (a, b) => a.Extent.CompareTo(b.Extent));
        }

        for (var g = 0; g < _stageOrder.Count; g++)
        {
            DrawGroup(_stageOrder[g], mask);
        }

        Rlgl.EnableBackfaceCulling();
    }

    // A spectator stands where it is placed and cheers, claps or sways there: a ball around its place, tall enough
    // for raised arms, holds it whatever its clip does. (The player and dancers move off their root, so they are
    // always drawn.)
    private static bool InView(Transform owner, in ViewVolume view)
    {
        var scale = owner.lossyScale.Y;
        return view.Sees(owner.position + new Vector3(0f, SpectatorMiddle * scale, 0f), SpectatorRadius * scale);
    }

    private void DrawGroup(Group group, LayerMask mask)
    {
        {
            if (group.Draws.Count == 0 || !mask.Contains(group.Key.Layer) || group.HiddenVertices == group.TotalVertices)
            {
                return;
            }

            var sentRigid = false;
            var sentSkinned = false;
            for (var d = 0; d < group.Draws.Count; d++)
            {
                var draw = group.Draws[d];
                var shader = draw.Key.Skinned ? _skinned : _rigid;
                ref var sent = ref draw.Key.Skinned ? ref sentSkinned : ref sentRigid;
                if (!sent)
                {
                    // The palettes belong to the program, so each group sends them before its first draw with it.
                    shader.SetPalettes(group.Bones, group.BoneCount, group.Slots, group.SlotCount);
                    sent = true;
                }

                var material = draw.Key.Skinned ? _skinnedMaterial : _rigidMaterial;
                var texture = _textures.Get(draw.Key.Texture);
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                shader.SetTextured(!_textures.IsWhite(texture));
                shader.SetTextureTransform(new Vector2(draw.Key.TexTransform.X, draw.Key.TexTransform.Y), new Vector2(draw.Key.TexTransform.Z, draw.Key.TexTransform.W));
                if (draw.Key.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(CullFront);
                }

                Raylib.DrawMesh(draw.Mesh, material, Matrix4x4.Identity);
                LastDrawCalls++;
                LastVertices += draw.Mesh.VertexCount;
                LastTriangles += draw.Mesh.TriangleCount;
            }
        }
    }

    // The palette rows of a matrix (row-vector layout): the three rows that move a point.
    private static void WriteBone(Span<Vector4> rows, Matrix4x4 m)
    {
        rows[0] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        rows[1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        rows[2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
    }

    private static void RefreshBones(Group group)
    {
        var parts = group.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (p.Hidden)
            {
                continue;
            }

            var rows = group.Bones.AsSpan(p.BoneStart * 3, p.BoneCount * 3);
            var self = p.Renderer.transform;
            var selfAt = p.BoneCount - 1;
            if (p.Versions[selfAt] != self.version)
            {
                p.Versions[selfAt] = self.version;
                WriteBone(rows.Slice(selfAt * 3, 3), self.localToWorldMatrix);
            }

            if (p.BoneRefs is not { } bones)
            {
                continue;
            }

            var binds = p.Mesh!.bindposeData;
            for (var b = 0; b < bones.Length; b++)
            {
                var bone = bones[b];
                var version = bone is null ? 0 : bone.version;
                if (p.Versions[b] == version && bone is not null)
                {
                    continue;
                }

                p.Versions[b] = version;
                var bind = b < binds.Length ? binds[b] : Matrix4x4.Identity;
                WriteBone(rows.Slice(b * 3, 3), bone is null ? self.localToWorldMatrix : bind * bone.localToWorldMatrix);
            }
        }
    }

    public void Dispose()
    {
        foreach (var g in _groups)
        {
            g.Unload(_shared);
        }

        _shared.Dispose();

        _groups.Clear();
        _stageOrder.Clear();
        _open.Clear();
        _parts.Clear();
        Raylib.MemFree(_rigidMaterial.Maps);
        Raylib.MemFree(_skinnedMaterial.Maps);
        _rigid.Dispose();
        _skinned.Dispose();
    }

    private readonly record struct GroupKey(object Owner, int Layer);

    /// <summary>What decides which merged mesh a sub-mesh goes into.</summary>
    internal readonly record struct DrawKey(PoseParty.Engine.Texture? Texture, Vector4 TexTransform, bool DoubleSided, bool Skinned);

    private sealed class GroupDraw(DrawKey key, Raylib_cs.Mesh mesh)
    {
        public DrawKey Key { get; } = key;

        public Raylib_cs.Mesh Mesh { get; } = mesh;
    }
}
