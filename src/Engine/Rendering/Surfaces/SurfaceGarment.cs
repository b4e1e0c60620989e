using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A garment for the <see cref="SkinnedMeshRenderer"/> on its object, made from a <see cref="BodySurface"/>: the
/// body's faces it <see cref="covers"/>, lifted off the skin, plus an optional open <see cref="tube"/> of its own
/// (a skirt). It shares the body's bones and weights, so it bends with the limbs. Built when it first wakes, from the
/// body's bind data, so a variant shown in the middle of a dance fits like one shown at the start.
/// </summary>
public sealed class SurfaceGarment : Behaviour
{
    /// <summary>The body it is worn on; empty means the first one under the character.</summary>
    public BodySurface? body;

    /// <summary>Distance off the skin of covers that do not give their own.</summary>
    public float offset = 0.01f;

    /// <summary>Stretches of the body's chains it covers, each with its material slot.</summary>
    public List<SurfaceCover> covers = [];

    /// <summary>Rings of an open tube of its own, eight points round (a skirt); covers name it "Tube".</summary>
    public List<SurfaceRing> tube = [];

    private Mesh? _mesh;
    private Mesh? _coarse;

    /// <summary>The garment mesh, built on first use.</summary>
    public Mesh garmentMesh => EnsureBuilt();

    /// <summary>The garment on the body's coarser form (<see cref="BodySurface.bodyLodMesh"/>), built on first use.</summary>
    public Mesh garmentLodMesh => EnsureCoarse();

    /// <summary>Builds the garment the first time its variant is shown.</summary>
    protected override void Awake() => EnsureBuilt();

    private Mesh EnsureBuilt()
    {
        if (_mesh is not null)
        {
            return _mesh;
        }

        var source = Body();
        var model = source.EnsureBuilt();
        _mesh = Build(model, source.subdivisions);
        var renderer = GetComponent<SkinnedMeshRenderer>() ?? sceneObject.AddComponent<SkinnedMeshRenderer>();
        model.Bind(renderer, _mesh);
        return _mesh;
    }

    private Mesh EnsureCoarse()
    {
        if (_coarse is not null)
        {
            return _coarse;
        }

        var full = EnsureBuilt();
        var source = Body();
        var coarse = source.EnsureCoarse();
        _coarse = ReferenceEquals(coarse, source.Model) ? full : Build(coarse, source.CoarseSubdivisions);
        return _coarse;
    }

    private BodySurface Body() => body ?? BodySurface.CharacterRoot(transform).GetComponentInChildren<BodySurface>(true)
        ?? throw new InvalidOperationException($"'{name}': a surface garment needs a body surface on its character.");

    // The garment on one form of the body, shared between dancers of the same key.
    private Mesh Build(SurfaceModel model, int subdivisions)
    {
        // The tube's bones join the skeleton first, so the key and the bone list are the same for every dancer.
        foreach (var ring in tube)
        {
            model.Skeleton.Index(ring.bone);
            foreach (var set in new[] { ring.weights, ring.leftWeights, ring.rightWeights })
            {
                foreach (var bone in set?.Keys ?? Enumerable.Empty<string>())
                {
                    model.Skeleton.Index(bone);
                }
            }
        }

        var key = model.Key + "#" + SurfaceCache.Key(model.Skeleton, transform, new SurfaceCache.GarmentKey(offset, covers, tube));
        if (SurfaceCache.TryGetGarment(key, out var shared))
        {
            return shared;
        }

        var points = new List<Vector3>();
        var normals = new List<Vector3>();
        var weights = new List<float[]>();
        var subMeshes = new List<List<int>>();
        AddCovered(model, points, normals, weights, subMeshes);
        if (tube.Count >= 2)
        {
            AddTube(model, subdivisions, points, normals, weights, subMeshes);
        }

        var mesh = model.BuildMesh(transform, points, normals, weights, [.. subMeshes], name);
        SurfaceCache.AddGarment(key, mesh);
        return mesh;
    }

    private (int Material, float Offset)? CoverOf(string chain, float param)
    {
        (int, float)? found = null;
        foreach (var c in covers)
        {
            if (c.chain == chain && param >= c.from && param <= c.to)
            {
                found = (c.material, c.offset >= 0f ? c.offset : offset);
            }
        }

        return found;
    }

    private void AddCovered(SurfaceModel model, List<Vector3> points, List<Vector3> normals, List<float[]> weights, List<List<int>> subMeshes)
    {
        var cage = model.Cage;
        var map = new Dictionary<int, int>();
        var lift = new List<float>();
        var faces = new List<(int A, int B, int C, int D, int Material)>();
        foreach (var f in cage.Faces)
        {
            if (CoverOf(model.Chains[f.Chain], f.Param) is not { } cover)
            {
                continue;
            }

            Span<int> corners = [f.A, f.B, f.C, f.D];
            for (var i = 0; i < 4; i++)
            {
                if (!map.TryGetValue(corners[i], out var v))
                {
                    v = points.Count;
                    map[corners[i]] = v;
                    points.Add(cage.Points[corners[i]]);
                    normals.Add(model.Normals[corners[i]]);
                    weights.Add(cage.Weights[corners[i]]);
                    lift.Add(0f);
                }

                lift[v] = MathF.Max(lift[v], cover.Offset);
                corners[i] = v;
            }

            faces.Add((corners[0], corners[1], corners[2], corners[3], cover.Material));
        }

        for (var i = 0; i < points.Count; i++)
        {
            points[i] += normals[i] * lift[i];
        }

        foreach (var (a, b, c, d, material) in faces)
        {
            SubMesh(subMeshes, material).AddRange(Quad(points, a, b, c, d));
        }
    }

    private void AddTube(SurfaceModel model, int subdivisions, List<Vector3> points, List<Vector3> normals, List<float[]> weights, List<List<int>> subMeshes)
    {
        var skeleton = model.Skeleton;

        var cage = new SubdivisionCage(skeleton.Count);
        BodySurface.AddTube(cage, skeleton, tube, 0, closed: false);
        for (var i = 0; i < subdivisions; i++)
        {
            cage = cage.Subdivide();
        }

        var n = SurfaceModel.NormalsOf(cage);
        var first = points.Count;
        points.AddRange(cage.Points);
        normals.AddRange(n);
        weights.AddRange(cage.Weights);
        var hasCover = covers.Exists(c => c.chain == "Tube");
        foreach (var f in cage.Faces)
        {
            var material = hasCover ? CoverOf("Tube", f.Param)?.Material : 0;
            if (material is { } m)
            {
                SubMesh(subMeshes, m).AddRange(Quad(points, first + f.A, first + f.B, first + f.C, first + f.D));
            }
        }
    }

    private static List<int> SubMesh(List<List<int>> subMeshes, int material)
    {
        while (subMeshes.Count <= material)
        {
            subMeshes.Add([]);
        }

        return subMeshes[material];
    }

    private static List<int> Quad(List<Vector3> points, int a, int b, int c, int d)
    {
        var list = new List<int>(6);
        SurfaceModel.AddQuad(list, points, a, b, c, d);
        return list;
    }
}
