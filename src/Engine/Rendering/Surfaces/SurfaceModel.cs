using System.Numerics;

namespace PoseParty.Engine;

/// <summary>A built body surface: the smoothed cage in the character root's space, its normals and the body mesh.</summary>
internal sealed class SurfaceModel
{
    public SurfaceModel(SurfaceSkeleton skeleton, SubdivisionCage cage, string[] chains, Transform body, string key)
    {
        Key = key;
        Skeleton = skeleton;
        Cage = cage;
        Chains = chains;
        Normals = NormalsOf(cage);
        var triangles = new List<int>(cage.Faces.Count * 6);
        foreach (var f in cage.Faces)
        {
            AddQuad(triangles, cage.Points, f.A, f.B, f.C, f.D);
        }

        Mesh = BuildMesh(body, cage.Points, Normals, cage.Weights, [triangles], "Body");
    }

    /// <summary>Another dancer's surface of the same key, on this dancer's bones.</summary>
    public SurfaceModel(SurfaceSkeleton skeleton, SurfaceModel shared, string key)
    {
        Key = key;
        Skeleton = skeleton;
        Cage = shared.Cage;
        Chains = shared.Chains;
        Normals = shared.Normals;
        Mesh = shared.Mesh;
    }

    /// <summary>What the surface was built from (data, rest pose, renderer placement).</summary>
    public string Key { get; }

    public SurfaceSkeleton Skeleton { get; }

    public SubdivisionCage Cage { get; }

    public string[] Chains { get; }

    public Vector3[] Normals { get; }

    public Mesh Mesh { get; }

    /// <summary>Gives a renderer its mesh and the bones the mesh's bind poses were made for.</summary>
    public void Bind(SkinnedMeshRenderer renderer, Mesh mesh)
    {
        renderer.sharedMesh = mesh;
        var bones = Skeleton.Bones;
        renderer.bones = bones[..Math.Min(bones.Length, mesh.bindposeData.Length)];
        renderer.rootBone = bones.Length > 0 ? bones[0] : null;
    }

    /// <summary>A skinned mesh in a renderer's space from points in the root's space.</summary>
    public Mesh BuildMesh(Transform renderer, IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> normals, IReadOnlyList<float[]> weights, List<int>[] subMeshes, string meshName)
    {
        if (points.Count > 65535)
        {
            throw new InvalidOperationException($"'{renderer.name}': a surface of {points.Count} vertices is more than 16-bit indices can draw.");
        }

        var rendererToRoot = Skeleton.ToRoot(renderer);
        Matrix4x4.Invert(rendererToRoot, out var rootToRenderer);
        var v = new Vector3[points.Count];
        var n = new Vector3[points.Count];
        var w = new BoneWeight[points.Count];
        for (var i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(points[i], rootToRenderer);
            n[i] = MathUtil.Normalized(Vector3.TransformNormal(normals[i], rootToRenderer));
            w[i] = SubdivisionCage.Strongest(weights[i]);
        }

        var binds = new Matrix4x4[Skeleton.Count];
        for (var b = 0; b < binds.Length; b++)
        {
            Matrix4x4.Invert(Skeleton.BoneToRoot(b), out var rootToBone);
            binds[b] = rendererToRoot * rootToBone;
        }

        var mesh = new Mesh { name = meshName, vertices = v };
        mesh.normals = n;
        mesh.uv = new Vector2[v.Length];
        mesh.boneWeights = w;
        mesh.bindposes = binds;
        mesh.subMeshCount = Math.Max(1, subMeshes.Length);
        for (var s = 0; s < subMeshes.Length; s++)
        {
            mesh.SetTriangles([.. subMeshes[s]], s);
        }

        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two triangles of a quad, split along its shorter diagonal, keeping its winding.</summary>
    public static void AddQuad(List<int> triangles, IReadOnlyList<Vector3> p, int a, int b, int c, int d)
    {
        if (Vector3.DistanceSquared(p[a], p[c]) <= Vector3.DistanceSquared(p[b], p[d]))
        {
            triangles.AddRange([a, b, c, a, c, d]);
        }
        else
        {
            triangles.AddRange([a, b, d, b, c, d]);
        }
    }

    /// <summary>Area-weighted smooth normals of the quads.</summary>
    public static Vector3[] NormalsOf(SubdivisionCage cage)
    {
        var n = new Vector3[cage.Points.Count];
        foreach (var f in cage.Faces)
        {
            var p = cage.Points;
            var face = Vector3.Cross(p[f.B] - p[f.A], p[f.C] - p[f.A]) + Vector3.Cross(p[f.C] - p[f.A], p[f.D] - p[f.A]);
            n[f.A] += face;
            n[f.B] += face;
            n[f.C] += face;
            n[f.D] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathUtil.Normalized(n[i]);
        }

        return n;
    }
}
