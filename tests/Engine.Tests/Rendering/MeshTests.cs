/*
 * Tests Mesh itself: the built-in primitives, normals calculated from winding, the version counter
 * and the validation of triangle indices. The geometry checks rest on one convention, that the
 * cross product of a triangle's edges, taken in index order, points out of its front. The last
 * test adds a MeshFilter and a MeshRenderer to show that changing to an own mesh leaves the cached
 * primitive alone.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class MeshTests
{
    /// <summary>
    /// The numbers are the full extents of the bounds. Plane, quad and disc are flat, so one of
    /// their extents is 0.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Disc, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirSizeAndFrontFacesWoundOutward(PrimitiveType type, float sx, float sy, float sz)
    {
        var mesh = Mesh.Primitive(type);
        var v = mesh.vertexData;
        var n = mesh.normalData;
        var tris = mesh.GetIndexData(0);

        Assert.Equal(sx, mesh.bounds.size.X, 1e-3f);
        Assert.Equal(sy, mesh.bounds.size.Y, 1e-3f);
        Assert.Equal(sz, mesh.bounds.size.Z, 1e-3f);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uvData.Length);
        // Six indices are two triangles, the least a quad can be built from.
        Assert.True(tris.Length >= 6 && tris.Length % 3 == 0);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
            var vertexNormals = n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]];
            Assert.True(face.LengthSquared() > 0f, $"{type}: degenerate triangle {i / 3}");
            // A positive dot product means that winding and stored normals agree; otherwise
            // lighting and face culling would disagree about which side is the front.
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{type}: triangle {i / 3} winds against its normals");
        }

        foreach (var normal in n)
        {
            Assert.Equal(1f, normal.Length(), 1e-3f);
        }
    }

    [Fact]
    public void QuadFacesMinusZSoACameraLookingForwardSeesItsFront()
    {
        var mesh = Mesh.Primitive(PrimitiveType.Quad);

        Assert.All(mesh.normals, x => Assert.Equal(-Vector3.UnitZ, x));
    }

    [Fact]
    public void RecalculateNormalsFollowsTheWinding()
    {
        // The edges from the first vertex are (0, 1, 0) and (1, 1, 0), whose cross product is (0,
        // 0, -1). Swapping two indices would turn the normals to +Z.
        var mesh = new Mesh
        {
            vertices = [Vector3.Zero, Vector3.UnitY, new Vector3(1f, 1f, 0f)],
            triangles = [0, 1, 2],
        };

        mesh.RecalculateNormals();

        Assert.All(mesh.normals, x => Assert.Equal(-Vector3.UnitZ, x));
    }

    [Fact]
    public void EveryChangeBumpsTheVersion()
    {
        var mesh = new Mesh();
        var v0 = mesh.version;
        // Vertices go in before triangles because indices are checked against the vertices present
        // when they are assigned.
        mesh.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        var v1 = mesh.version;
        mesh.triangles = [0, 1, 2];
        var v2 = mesh.version;
        mesh.colors = [Color.red, Color.red, Color.red];

        Assert.True(v0 < v1 && v1 < v2 && v2 < mesh.version);
    }

    /// <summary>
    /// The three cases are a count that isn't a multiple of three, an index one past the last of
    /// three vertices, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void BadTrianglesAreRejectedWithTheMeshName(int[] triangles)
    {
        var mesh = new Mesh { name = "Broken", vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so the cases may
        // differ in exception type as long as the mesh is named.
        var e = Assert.ThrowsAny<ArgumentException>(() => mesh.triangles = triangles);
        Assert.Contains("Broken", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MeshFilterGivesItsOwnCopyOfASharedPrimitive()
    {
        using var rt = new RenderTestRuntime();
        var go = new SceneObject("Ball");
        var filter = go.AddComponent<MeshFilter>();
        filter.primitive = PrimitiveType.Sphere;
        var renderer = go.AddComponent<MeshRenderer>();

        var shared = filter.sharedMesh;
        // Reading mesh replaces what the filter hands out with a copy, so the shared mesh has to
        // be fetched first. The renderer then draws the copy.
        var own = filter.mesh;

        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Sphere), shared);
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, renderer.drawnMesh);
        Assert.Equal(shared!.vertexCount, own!.vertexCount);
    }
}
