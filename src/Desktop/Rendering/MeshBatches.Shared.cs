using Raylib_cs;
using Mesh = PoseParty.Engine.Mesh;

namespace PoseParty.Desktop;

internal sealed partial class MeshBatches
{
    /// <summary>
    /// The merged meshes of character groups, kept by what they were merged from. A group's vertices stay in its
    /// parts' own spaces and its colours come from its palettes, so characters of one look (the same meshes in the
    /// same order, the same textures) draw the same GPU meshes: a spectator switched on takes the mesh another of
    /// its look has built instead of merging its parts again. A mesh no group uses is kept for the next one (the
    /// rest of the crowd, the next level's) until more than <see cref="MaxIdle"/> are unused, the longest unused first to go.
    /// </summary>
    private sealed class SharedMeshes : IDisposable
    {
        private const int MaxIdle = 24;
        private readonly List<Built> _built = [];
        private long _clock;

        /// <summary>Groups that took a mesh already built.</summary>
        public int Hits { get; private set; }

        /// <summary>Gives the group the meshes built from these parts, if there are any; false when it must build them.</summary>
        public bool TryTake(Group group)
        {
            var parts = group.Parts;
            var hash = Hash(parts);
            for (var i = 0; i < _built.Count; i++)
            {
                var b = _built[i];
                if (b.Hash != hash || !b.Matches(parts))
                {
                    continue;
                }

                for (var p = 0; p < parts.Count; p++)
                {
                    parts[p].Vertices = b.Vertices[p];
                }

                group.TotalVertices = b.TotalVertices;
                group.Draws.AddRange(b.Draws);
                group.Shared = b;
                b.Users++;
                Hits++;
                return true;
            }

            return false;
        }

        /// <summary>Keeps the meshes the group has just built for the next group of its look.</summary>
        public void Keep(Group group)
        {
            var b = new Built(Hash(group.Parts), group);
            group.Shared = b;
            _built.Add(b);
            Trim();
        }

        /// <summary>The group no longer draws its shared meshes.</summary>
        public void Release(Built b)
        {
            b.Users--;
            b.LastUsed = ++_clock;
            Trim();
        }

        private void Trim()
        {
            var idle = 0;
            for (var i = 0; i < _built.Count; i++)
            {
                idle += _built[i].Users == 0 ? 1 : 0;
            }

            while (idle > MaxIdle)
            {
                var oldest = -1;
                for (var i = 0; i < _built.Count; i++)
                {
                    if (_built[i].Users == 0 && (oldest < 0 || _built[i].LastUsed < _built[oldest].LastUsed))
                    {
                        oldest = i;
                    }
                }

                _built[oldest].Unload();
                _built.RemoveAt(oldest);
                idle--;
            }
        }

        private static int Hash(List<Part> parts)
        {
            var h = default(HashCode);
            for (var i = 0; i < parts.Count; i++)
            {
                h.Add(parts[i].Order);
            }

            return h.ToHashCode();
        }

        public void Dispose()
        {
            foreach (var b in _built)
            {
                b.Unload();
            }

            _built.Clear();
        }

        /// <summary>One group's merged meshes and what they were merged from, part by part.</summary>
        internal sealed class Built
        {
            private readonly Mesh[] _meshes;
            private readonly int[] _versions;
            private readonly int[] _bones;
            private readonly int[] _slots;
            private readonly bool[] _mirrored;
            private readonly DrawKey[] _keys;

            public Built(int hash, Group group)
            {
                Hash = hash;
                var parts = group.Parts;
                var n = parts.Count;
                _meshes = new Mesh[n];
                _versions = new int[n];
                _bones = new int[n];
                _slots = new int[n];
                _mirrored = new bool[n];
                Vertices = new int[n];
                var keys = new List<DrawKey>();
                for (var i = 0; i < n; i++)
                {
                    var p = parts[i];
                    _meshes[i] = p.BuildMesh!;
                    _versions[i] = p.BuildMesh!.version;
                    _bones[i] = p.BoneCount;
                    _slots[i] = p.SlotCount;
                    _mirrored[i] = p.Mirrored;
                    Vertices[i] = p.Vertices;
                    for (var s = 0; s < p.BuildMesh.subMeshCount; s++)
                    {
                        keys.Add(p.KeyFor(s));
                    }
                }

                _keys = [.. keys];
                TotalVertices = group.TotalVertices;
                Draws = [.. group.Draws];
                Users = 1;
            }

            public int Hash { get; }

            public int[] Vertices { get; }

            public int TotalVertices { get; }

            public List<GroupDraw> Draws { get; }

            public int Users { get; set; }

            public long LastUsed { get; set; }

            public bool Matches(List<Part> parts)
            {
                if (parts.Count != _meshes.Length)
                {
                    return false;
                }

                var k = 0;
                for (var i = 0; i < parts.Count; i++)
                {
                    var p = parts[i];
                    var mesh = p.BuildMesh!;
                    if (!ReferenceEquals(mesh, _meshes[i]) || mesh.version != _versions[i] || p.BoneCount != _bones[i] ||
                        p.SlotCount != _slots[i] || p.Mirrored != _mirrored[i])
                    {
                        return false;
                    }

                    for (var s = 0; s < mesh.subMeshCount; s++, k++)
                    {
                        if (k >= _keys.Length || p.KeyFor(s) != _keys[k])
                        {
                            return false;
                        }
                    }
                }

                return k == _keys.Length;
            }

            public void Unload()
            {
                foreach (var d in Draws)
                {
                    Raylib.UnloadMesh(d.Mesh);
                }

                Draws.Clear();
            }
        }
    }
}
