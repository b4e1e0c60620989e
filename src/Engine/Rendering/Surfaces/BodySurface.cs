using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// Builds one smooth, closed, skinned body for the <see cref="SkinnedMeshRenderer"/> on its object from rings swept
/// along the character's bones: a trunk with limbs grown out of its faces, smoothed by subdivision, weights blended
/// across the joints. Built once when it wakes, from the bones' rest pose (plus <see cref="bindPose"/>), so the
/// renderer's object must not move against the character root. <see cref="SurfaceGarment"/>s dress this surface.
/// </summary>
public sealed class BodySurface : Behaviour
{
    private const float TrunkScale = 1.1f;
    private const float LimbScale = 1.08f * 1.41421356f;

    /// <summary>The trunk first, then the limbs, each after its parent.</summary>
    public List<SurfaceChain> chains = [];

    /// <summary>Bones turned while modelling (the arms are modelled half raised so the armpits have room).</summary>
    public List<SurfaceBindRotation> bindPose = [];

    /// <summary>Smoothing steps; each multiplies the faces by four.</summary>
    public int subdivisions = 2;

    internal SurfaceModel? Model { get; private set; }

    private SurfaceModel? _coarse;

    /// <summary>The body mesh, built on first use.</summary>
    public Mesh bodyMesh => EnsureBuilt().Mesh;

    /// <summary>
    /// The body with one smoothing step fewer (a quarter of the faces), for a character far enough from the camera
    /// that the difference is below a pixel; built on first use. With a single step it is <see cref="bodyMesh"/>.
    /// </summary>
    public Mesh bodyLodMesh => EnsureCoarse().Mesh;

    /// <summary>Smoothing steps of the coarser form.</summary>
    internal int CoarseSubdivisions => Math.Max(1, subdivisions - 1);

    /// <summary>Builds the surface as the character wakes, from its rest pose.</summary>
    protected override void Awake() => EnsureBuilt();

    internal SurfaceModel EnsureBuilt()
    {
        if (Model is not null)
        {
            return Model;
        }

        var root = CharacterRoot(transform);
        var skeleton = new SurfaceSkeleton(root, bindPose, name);
        foreach (var chain in chains)
        {
            foreach (var ring in chain.rings)
            {
                skeleton.Index(ring.bone);
                Names(ring.weights, skeleton);
                Names(ring.leftWeights, skeleton);
                Names(ring.rightWeights, skeleton);
            }
        }

        // Every dancer of a level is the same template: build the surface once and share it.
        var key = SurfaceCache.Key(skeleton, transform, new SurfaceCache.BodyKey(chains, bindPose, subdivisions));
        if (SurfaceCache.TryGetBody(key, out var shared))
        {
            Model = new SurfaceModel(skeleton, shared, key);
        }
        else
        {
            Model = new SurfaceModel(skeleton, BuildCage(skeleton, subdivisions), [.. chains.Select(c => c.name)], transform, key);
            SurfaceCache.AddBody(key, Model);
        }

        var renderer = GetComponent<SkinnedMeshRenderer>() ?? sceneObject.AddComponent<SkinnedMeshRenderer>();
        Model.Bind(renderer, Model.Mesh);
        return Model;
    }

    /// <summary>The coarser surface on the same bones (shared between dancers like the full one).</summary>
    internal SurfaceModel EnsureCoarse()
    {
        if (_coarse is not null)
        {
            return _coarse;
        }

        var model = EnsureBuilt();
        if (CoarseSubdivisions >= subdivisions)
        {
            return _coarse = model;
        }

        var key = model.Key + "~coarse";
        if (SurfaceCache.TryGetBody(key, out var shared))
        {
            _coarse = new SurfaceModel(model.Skeleton, shared, key);
        }
        else
        {
            _coarse = new SurfaceModel(model.Skeleton, BuildCage(model.Skeleton, CoarseSubdivisions), model.Chains, transform, key);
            SurfaceCache.AddBody(key, _coarse);
        }

        return _coarse;
    }

    private SubdivisionCage BuildCage(SurfaceSkeleton skeleton, int steps)
    {
        var chainNames = new List<string>();
        var cage = new SubdivisionCage(skeleton.Count);
        for (var c = 0; c < chains.Count; c++)
        {
            var chain = chains[c];
            if (chain.rings.Count == 0)
            {
                throw new InvalidOperationException($"'{name}': surface chain '{chain.name}' has no rings.");
            }

            chainNames.Add(chain.name);
            if (c == 0)
            {
                AddTube(cage, skeleton, chain.rings, 0, closed: true);
            }
            else
            {
                var parent = chainNames.IndexOf(chain.parent);
                if (parent < 0 || parent == c)
                {
                    throw new InvalidOperationException($"'{name}': chain '{chain.name}' grows out of '{chain.parent}', which comes later or does not exist.");
                }

                var at = skeleton.ToRoot(chain.attachBone.Length > 0 ? chain.attachBone : chain.rings[0].bone, chain.attachAt);
                AddLimb(cage, skeleton, chain.rings, c, parent, at, chain.endSplit);
            }
        }

        for (var i = 0; i < steps; i++)
        {
            cage = cage.Subdivide();
        }

        if (cage.Faces.Exists(f => f.Count != 4))
        {
            throw new InvalidOperationException($"'{name}': a chain's end is split, so the surface needs at least one subdivision.");
        }

        return cage;
    }

    /// <summary>The character the bones belong to: the nearest animator above, else the top of the hierarchy.</summary>
    internal static Transform CharacterRoot(Transform from) => from.GetComponentInParent<Animator>()?.transform ?? from.root;

    private static void Names(Dictionary<string, float>? weights, SurfaceSkeleton skeleton)
    {
        if (weights is null)
        {
            return;
        }

        foreach (var bone in weights.Keys)
        {
            skeleton.Index(bone);
        }
    }

    /// <summary>Eight points round each ring; closed tubes get three quads over each end.</summary>
    internal static void AddTube(SubdivisionCage cage, SurfaceSkeleton skeleton, List<SurfaceRing> rings, int chain, bool closed)
    {
        var centres = Centres(skeleton, rings);
        var rows = new int[rings.Count][];
        for (var r = 0; r < rings.Count; r++)
        {
            var (w, d, _) = Frame(skeleton, rings[r], centres, r, null);
            rows[r] = new int[8];
            for (var k = 0; k < 8; k++)
            {
                var theta = (-22.5f + (45f * k)) * MathUtil.Deg2Rad;
                var local = (w * (MathF.Cos(theta) * rings[r].size.X)) + (d * (MathF.Sin(theta) * rings[r].size.Y));
                var side = MathF.Cos(theta);
                rows[r][k] = cage.AddPoint(centres[r] + (local * TrunkScale), skeleton.Weights(rings[r], side));
            }
        }

        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var mid = (centres[r] + centres[r + 1]) * 0.5f;
            for (var k = 0; k < 8; k++)
            {
                var k1 = (k + 1) % 8;
                var a = rows[r][k];
                var b = rows[r][k1];
                var c = rows[r + 1][k1];
                var d = rows[r + 1][k];
                var outward = ((cage.Points[a] + cage.Points[b] + cage.Points[c] + cage.Points[d]) * 0.25f) - mid;
                cage.AddFace(a, b, c, d, outward, chain, new Vector4(r, r, r + 1, r + 1));
            }
        }

        if (!closed)
        {
            return;
        }

        var last = rings.Count - 1;
        var down = centres.Length > 1 ? centres[0] - centres[1] : -Vector3.UnitY;
        var up = centres.Length > 1 ? centres[last] - centres[last - 1] : Vector3.UnitY;
        foreach (var (row, outward, t) in new[] { (rows[0], down, 0f), (rows[last], up, (float)last) })
        {
            // Right, middle and left quads: the middle one is where the neck or the crotch grows.
            cage.AddFace(row[7], row[0], row[1], row[2], outward, chain, new Vector4(t));
            cage.AddFace(row[2], row[3], row[6], row[7], outward, chain, new Vector4(t));
            cage.AddFace(row[3], row[4], row[5], row[6], outward, chain, new Vector4(t));
        }
    }

    private static void AddLimb(SubdivisionCage cage, SurfaceSkeleton skeleton, List<SurfaceRing> rings, int chain, int parent, Vector3 attachAt, int endSplit)
    {
        var face = -1;
        var best = float.MaxValue;
        for (var f = 0; f < cage.Faces.Count; f++)
        {
            if (cage.Faces[f].Chain != parent)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(cage.Centre(cage.Faces[f]), attachAt);
            if (d < best)
            {
                best = d;
                face = f;
            }
        }

        if (face < 0)
        {
            throw new InvalidOperationException($"Chain {chain} has no parent face to grow from.");
        }

        var rootCentre = cage.Centre(cage.Faces[face]);
        var centres = Centres(skeleton, rings);

        // Which ring corner each corner of the root face turns into, so the limb does not twist.
        var (w0, d0, _) = Frame(skeleton, rings[0], centres, 0, rootCentre);
        Span<float> theta = stackalloc float[4];
        var f0 = cage.Faces[face];
        for (var j = 0; j < 4; j++)
        {
            var v = cage.Points[f0[j]] - rootCentre;
            theta[j] = MathF.Atan2(Vector3.Dot(v, d0), Vector3.Dot(v, w0));
        }

        var turns = 0;
        for (var j = 0; j < 4; j++)
        {
            turns += Wrap(theta[(j + 1) % 4] - theta[j]) > 0f ? 1 : -1;
        }

        var sign = turns >= 0 ? 1 : -1;
        var start = 0;
        var bestError = float.MaxValue;
        for (var k = 0; k < 4; k++)
        {
            var error = 0f;
            for (var j = 0; j < 4; j++)
            {
                error += MathF.Abs(Wrap(theta[j] - Corner(k, sign, j)));
            }

            if (error < bestError)
            {
                bestError = error;
                start = k;
            }
        }

        Span<Vector3> ring = stackalloc Vector3[4];
        var weights = new float[4][];
        for (var r = 0; r < rings.Count; r++)
        {
            var (w, d, _) = Frame(skeleton, rings[r], centres, r, rootCentre);
            for (var j = 0; j < 4; j++)
            {
                var phi = Corner(start, sign, j);
                ring[j] = centres[r] + (((w * (MathF.Cos(phi) * rings[r].size.X)) + (d * (MathF.Sin(phi) * rings[r].size.Y))) * LimbScale);
                weights[j] = skeleton.Weights(rings[r], MathF.Cos(phi));
            }

            face = cage.Extrude(face, ring, weights, chain, r, r + 1);
            if (r == rings.Count - 1 && endSplit > 1)
            {
                cage.Split(face, endSplit, d);
            }
        }
    }

    private static float Corner(int start, int sign, int j) => (45f + (90f * (start + (sign * j)))) * MathUtil.Deg2Rad;

    private static float Wrap(float a)
    {
        while (a > MathF.PI)
        {
            a -= MathF.Tau;
        }

        while (a < -MathF.PI)
        {
            a += MathF.Tau;
        }

        return a;
    }

    private static Vector3[] Centres(SurfaceSkeleton skeleton, List<SurfaceRing> rings)
    {
        var centres = new Vector3[rings.Count];
        for (var r = 0; r < rings.Count; r++)
        {
            centres[r] = skeleton.ToRoot(rings[r].bone, rings[r].center);
        }

        return centres;
    }

    /// <summary>The ring's width and depth axes and the direction the chain runs through it.</summary>
    private static (Vector3 Width, Vector3 Depth, Vector3 Along) Frame(SurfaceSkeleton skeleton, SurfaceRing ring, Vector3[] centres, int r, Vector3? rootCentre)
    {
        var prev = r > 0 ? centres[r - 1] : rootCentre ?? centres[r];
        var next = r + 1 < centres.Length ? centres[r + 1] : centres[r];
        var along = next - prev;
        if (along.LengthSquared() < 1e-10f)
        {
            along = centres.Length > 1 ? centres[^1] - centres[0] : Vector3.UnitY;
        }

        along = Vector3.Normalize(along);
        var width = skeleton.Axis(ring.bone, Vector3.UnitX);
        width -= along * Vector3.Dot(width, along);
        if (width.LengthSquared() < 1e-8f)
        {
            width = Vector3.Cross(along, Vector3.UnitZ);
        }

        width = Vector3.Normalize(width);
        return (width, Vector3.Cross(width, along), along);
    }
}
