using System.Numerics;
using System.Runtime.CompilerServices;
using PoseParty.Engine;
using Raylib_cs;
using EngineColor = PoseParty.Engine.Color;
using Material = PoseParty.Engine.Material;
using Mesh = PoseParty.Engine.Mesh;
using Transform = PoseParty.Engine.Transform;

namespace PoseParty.Desktop;

internal sealed unsafe partial class MeshBatches
{
    /// <summary>
    /// BaseColor wins over MainColor when a material has both, and one with neither is drawn white.
    /// </summary>
    private static EngineColor MainColor(Material m)
    {
        if (m.HasColor(Material.BaseColor))
        {
            return m.GetColor(Material.BaseColor);
        }

        return m.HasColor(Material.MainColor) ? m.GetColor(Material.MainColor) : EngineColor.white;
    }

    /// <summary>One renderer in a group: what it was built from, and where its palette entries are.</summary>
    private sealed class Part(Renderer renderer, int layer)
    {
        public readonly Renderer Renderer = renderer;
        public readonly int Layer = layer;
        public Group Group = null!;
        public Mesh? Mesh;

        /// <summary>The mesh the group was built from: <see cref="Mesh"/>, or its cheaper form in a far group.</summary>
        public Mesh? BuildMesh;
        public int MeshVersion;
        public Transform?[]? BoneRefs;
        public int BoneRefsLength;
        public bool Mirrored;
        public Material?[] Materials = [];
        public int[] MaterialVersions = [];
        public DrawKey[] Keys = [];
        public int Seen;
        public bool Hidden;
        public bool Removed;
        public int BoneStart;
        public int BoneCount;
        public int SlotStart;
        public int SlotCount;
        public int[] Versions = [];
        public int[] SlotVersions = [];
        public Material?[] SlotMaterials = [];
        public string?[] SlotShaders = [];
        public int Vertices;

        /// <summary>
        /// Squared size of its bounds and its place before ordering (set while a stage group is built); in a
        /// character's group the order is its <see cref="RecipeHash"/>.
        /// </summary>
        public float Extent;
        public int Order;

        /// <summary>What the merged vertices of this part follow from: its built mesh, bones, slots, mirroring and draw keys.</summary>
        public int RecipeHash()
        {
            var h = default(HashCode);
            var mesh = BuildMesh!;
            h.Add(RuntimeHelpers.GetHashCode(mesh));
            h.Add(mesh.version);
            h.Add(BoneCount);
            h.Add(SlotCount);
            h.Add(Mirrored);
            for (var s = 0; s < mesh.subMeshCount; s++)
            {
                h.Add(KeyFor(s));
            }

            return h.ToHashCode();
        }

        /// <summary>Remembers what the group is built from.</summary>
        public void Capture(Mesh mesh, Transform?[]? bones)
        {
            Mesh = mesh;
            MeshVersion = mesh.version;
            BoneRefs = bones is { Length: > 0 } ? bones : null;
            BoneRefsLength = bones?.Length ?? 0;
            Mirrored = Renderer.transform.localToWorldMatrix.GetDeterminant() < 0f;
            var count = Renderer.materialCount;
            if (Materials.Length != count)
            {
                Materials = new Material?[count];
                MaterialVersions = new int[count];
                Keys = new DrawKey[count];
            }

            for (var i = 0; i < count; i++)
            {
                var m = Renderer.GetMaterialAt(i);
                Materials[i] = m;
                MaterialVersions[i] = m?.version ?? 0;
                Keys[i] = KeyOf(m);
            }

            BoneCount = BoneRefsLength + 1;
            SlotCount = Math.Max(1, mesh.subMeshCount);
            Versions = new int[BoneCount];
            SlotVersions = new int[SlotCount];
            SlotMaterials = new Material?[SlotCount];
            SlotShaders = new string?[SlotCount];
            Array.Fill(Versions, -1);
            Array.Fill(SlotVersions, -1);
        }

        /// <summary>True (and captured again) when the mesh, bones, mirroring or a material's look changed.</summary>
        public bool Changed(Mesh mesh, Transform?[]? bones)
        {
            var changed = !ReferenceEquals(mesh, Mesh) || mesh.version != MeshVersion ||
                (bones is { Length: > 0 } ? !ReferenceEquals(bones, BoneRefs) : BoneRefs is not null) || (bones?.Length ?? 0) != BoneRefsLength ||
                Renderer.materialCount != Materials.Length ||
                (Renderer.transform.localToWorldMatrix.GetDeterminant() < 0f) != Mirrored;
            for (var i = 0; !changed && i < Materials.Length; i++)
            {
                var m = Renderer.GetMaterialAt(i);
                if (!ReferenceEquals(m, Materials[i]))
                {
                    changed = true;
                }
                else if (m is not null && (m.version != MaterialVersions[i] || m.doubleSided != Keys[i].DoubleSided))
                {
                    MaterialVersions[i] = m.version;
                    changed = KeyOf(m) != Keys[i];
                }
            }

            if (changed)
            {
                Capture(mesh, bones);
            }

            return changed;
        }

        public Material? MaterialFor(int subMesh)
        {
            var count = Materials.Length;
            return count == 0 ? null : Materials[Math.Min(subMesh, count - 1)];
        }

        public DrawKey KeyFor(int subMesh)
        {
            var count = Keys.Length;
            var key = count == 0 ? KeyOf(null) : Keys[Math.Min(subMesh, count - 1)];
            return key with { Skinned = BoneRefs is not null };
        }

        /// <summary>Writes the colour, emission and unlit flag of each material slot whose material changed.</summary>
        public void RefreshSlots(Group group)
        {
            for (var s = 0; s < SlotCount; s++)
            {
                var m = MaterialFor(s);
                var version = m?.version ?? 0;
                var shader = m?.shader;
                if (SlotVersions[s] == version && ReferenceEquals(SlotMaterials[s], m) && ReferenceEquals(SlotShaders[s], shader))
                {
                    continue;
                }

                SlotVersions[s] = version;
                SlotMaterials[s] = m;
                SlotShaders[s] = shader;
                var at = (SlotStart + s) * 2;
                if (m is null)
                {
                    group.Slots[at] = Vector4.One;
                    group.Slots[at + 1] = Vector4.Zero;
                    continue;
                }

                group.Slots[at] = ColorConvert.Rgba(MainColor(m));
                var emission = m.IsKeywordEnabled("_EMISSION") ? ColorConvert.Rgb(m.GetColor("_EmissionColor")) : Vector3.Zero;
                var unlit = m.shader.Contains("Unlit", StringComparison.OrdinalIgnoreCase);
                group.Slots[at + 1] = new Vector4(emission, unlit ? 1f : 0f);
            }
        }

        private static DrawKey KeyOf(Material? m)
        {
            if (m is null)
            {
                return new DrawKey(null, new Vector4(1f, 1f, 0f, 0f), false, false);
            }

            var name = m.GetTexture(Material.BaseMap) is not null ? Material.BaseMap : Material.MainTex;
            var tex = m.GetTexture(name);
            var scale = tex is null ? Vector2.One : m.GetTextureScale(name);
            var offset = tex is null ? Vector2.Zero : m.GetTextureOffset(name);
            return new DrawKey(tex, new Vector4(scale, offset.X, offset.Y), m.doubleSided, false);
        }
    }

    /// <summary>Renderers merged together, their palettes and their GPU meshes.</summary>
    private sealed class Group(GroupKey key)
    {
        public readonly GroupKey Key = key;
        public readonly List<Part> Parts = [];
        public readonly List<GroupDraw> Draws = [];
        public readonly Vector4[] Bones = new Vector4[BatchShader.MaxBones * 3];
        public readonly Vector4[] Slots = new Vector4[BatchShader.MaxSlots * 2];
        public bool Dirty;

        /// <summary>Built from cheaper meshes (a character well behind the nearest one).</summary>
        public bool Lod;

        /// <summary>A character marked for its cheapest detail (a spectator): always the cheaper meshes.</summary>
        public bool AlwaysCheap;

        /// <summary>Such a character small in the picture: built from the cheapest shapes.</summary>
        public bool Far;

        /// <summary>Squared size of its biggest part: stage groups are drawn smallest first.</summary>
        public float Extent;
        public int HiddenVertices;
        public int TotalVertices;
        public int BoneCount;
        public int SlotCount;
        private int _plannedBones;
        private int _plannedSlots;

        public bool Fits(Part p) => _plannedBones + p.BoneCount <= BatchShader.MaxBones && _plannedSlots + p.SlotCount <= BatchShader.MaxSlots;

        public void Add(Part p)
        {
            p.Group = this;
            Parts.Add(p);
            _plannedBones += p.BoneCount;
            _plannedSlots += p.SlotCount;
            Dirty = true;
        }

        public void Planned(int bones, int slots)
        {
            _plannedBones = bones;
            _plannedSlots = slots;
        }

        /// <summary>The meshes it draws are another's too (a character of the same look): kept by <see cref="SharedMeshes"/>.</summary>
        public SharedMeshes.Built? Shared;

        public void Unload(SharedMeshes shared)
        {
            if (Shared is not null)
            {
                shared.Release(Shared);
                Shared = null;
                Draws.Clear();
                return;
            }

            foreach (var d in Draws)
            {
                Raylib.UnloadMesh(d.Mesh);
            }

            Draws.Clear();
        }
    }
}
