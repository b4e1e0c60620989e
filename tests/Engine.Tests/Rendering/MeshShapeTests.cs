/*
 * Checks the meshes that MeshShape generates, and how MeshFilter shares them. A table of shapes
 * with expected bounds feeds one general test of size, winding and normals; two further tests
 * check the geometry of rounded boxes and tapered capsules point by point. The last test covers
 * the filter: equal shape values lead to one mesh, an edited shape to another, and repeated reads
 * allocate nothing.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class MeshShapeTests
{
    /// <summary>
    /// Lists a shape with its lowest and highest corner, centred on the origin except for the open
    /// torus. A capsule's height includes its caps, so 0.4 reaches 0.2 up and down, and the larger
    /// radius sets the width of a tapered one. A box keeps its size whatever its edge radius. A
    /// torus lies in the XY plane and its thickness is the tube's radius: 0.1 + 0.02 = 0.12
    /// outwards and 0.02 in Z.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, Vector3> Shapes => new()
    {
        { new MeshShape { type = MeshShapeType.Sphere, radius = 0.1f }, new Vector3(-0.1f), new Vector3(0.1f) },
        { new MeshShape { type = MeshShapeType.Capsule, radius = 0.05f, height = 0.4f }, new Vector3(-0.05f, -0.2f, -0.05f), new Vector3(0.05f, 0.2f, 0.05f) },
        { new MeshShape { type = MeshShapeType.Capsule, radius = 0.06f, bottomRadius = 0.03f, height = 0.4f }, new Vector3(-0.06f, -0.2f, -0.06f), new Vector3(0.06f, 0.2f, 0.06f) },
        { new MeshShape { type = MeshShapeType.Cylinder, radius = 0.2f, height = 0.1f }, new Vector3(-0.2f, -0.05f, -0.2f), new Vector3(0.2f, 0.05f, 0.2f) },
        { new MeshShape { type = MeshShapeType.Box, size = new Vector3(0.3f, 0.2f, 0.1f), radius = 0.03f }, new Vector3(-0.15f, -0.1f, -0.05f), new Vector3(0.15f, 0.1f, 0.05f) },
        { new MeshShape { type = MeshShapeType.Box, size = new Vector3(0.3f, 0.2f, 0.1f), radius = 0f }, new Vector3(-0.15f, -0.1f, -0.05f), new Vector3(0.15f, 0.1f, 0.05f) },
        { new MeshShape { type = MeshShapeType.Torus, radius = 0.1f, thickness = 0.02f }, new Vector3(-0.12f, -0.12f, -0.02f), new Vector3(0.12f, 0.12f, 0.02f) },
        // A 180 degree smile: the lower half ring, capped by half a tube at each end.
        { new MeshShape { type = MeshShapeType.Torus, radius = 0.1f, thickness = 0.02f, arc = 180f }, new Vector3(-0.12f, -0.12f, -0.02f), new Vector3(0.12f, 0.02f, 0.02f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirSizeWithOutwardFacesAndUnitNormals(MeshShape shape, Vector3 min, Vector3 max)
    {
        var mesh = shape.GetMesh();
        var v = mesh.vertexData;
        var n = mesh.normalData;
        var tris = mesh.GetIndexData(0);

        Assert.Equal(min.X, mesh.bounds.min.X, 1e-3f);
        Assert.Equal(min.Y, mesh.bounds.min.Y, 1e-3f);
        Assert.Equal(min.Z, mesh.bounds.min.Z, 1e-3f);
        Assert.Equal(max.X, mesh.bounds.max.X, 1e-3f);
        Assert.Equal(max.Y, mesh.bounds.max.Y, 1e-3f);
        Assert.Equal(max.Z, mesh.bounds.max.Z, 1e-3f);
        // With at most 65535 vertices the highest index is 65534, which fits in 16 bits.
        Assert.True(v.Length <= 65535);
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.uvData.Length);
        // 36 indices are 12 triangles, as many as a plain box needs.
        Assert.True(tris.Length >= 36 && tris.Length % 3 == 0);
        var centre = mesh.bounds.center;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area, so zero length means the triangle has collapsed.
            var face = Vector3.Cross(v[tris[i + 1]] - a, v[tris[i + 2]] - a);
            Assert.True(face.LengthSquared() > 0f, $"{shape.type}: degenerate triangle {i / 3}");
            // Only the sign matters, so neither the face vector nor the sum of the three normals
            // is normalised.
            Assert.True(Vector3.Dot(face, n[tris[i]] + n[tris[i + 1]] + n[tris[i + 2]]) > 0f, $"{shape.type}: triangle {i / 3} winds against its normals");
        }

        foreach (var normal in n)
        {
            Assert.Equal(1f, normal.Length(), 1e-3f);
        }

        // A torus is left out because normals on the inside of its ring point towards the middle.
        if (shape.type != MeshShapeType.Torus)
        {
            // Convex shapes: every normal points away from the middle.
            for (var i = 0; i < v.Length; i++)
            {
                Assert.True(Vector3.Dot(n[i], v[i] - centre) > 0f, $"{shape.type}: vertex {i} has an inward normal");
            }
        }
    }

    [Fact]
    public void RoundedBoxEdgesAreRoundAndItsFacesFlat()
    {
        var mesh = new MeshShape { type = MeshShapeType.Box, size = new Vector3(0.4f, 0.4f, 0.4f), radius = 0.1f, rings = 8 }.GetMesh();
        // Half the size minus the radius: 0.2 - 0.1 = 0.1 on each axis.
        var inner = new Vector3(0.1f);
        foreach (var p in mesh.vertexData)
        {
            // Every point lies at the radius from the inner box: a box of 0.2 swept by a ball of 0.1.
            var q = Vector3.Clamp(p, -inner, inner);
            // The clamp finds the nearest point of the inner box. For a face point (0.2, 0.05, 0)
            // that is (0.1, 0.05, 0), a distance of 0.1; at edges and corners the same distance
            // makes the surface round.
            Assert.Equal(0.1f, (p - q).Length(), 1e-4f);
        }

        // Makes sure a vertex really lies on the flat part of the +X face, which the distance
        // check alone doesn't show.
        Assert.Contains(mesh.vertexData.ToArray(), p => MathF.Abs(p.X - 0.2f) < 1e-5f && MathF.Abs(p.Y) <= 0.1f);
    }

    [Fact]
    public void TaperedCapsuleSideTouchesBothCaps()
    {
        var mesh = new MeshShape { type = MeshShapeType.Capsule, radius = 0.06f, bottomRadius = 0.03f, height = 0.4f, rings = 8 }.GetMesh();
        // The ball centres sit one radius inside each end, at y = 0.14 and y = -0.17, so that the
        // caps end exactly at the full height.
        var top = new Vector3(0f, 0.2f - 0.06f, 0f);
        var bottom = new Vector3(0f, -0.2f + 0.03f, 0f);
        foreach (var p in mesh.vertexData)
        {
            // On the top ball, the bottom ball, or the cone between them: never inside either ball.
            Assert.True((p - top).Length() >= 0.06f - 1e-4f && (p - bottom).Length() >= 0.03f - 1e-4f, $"{p} is inside a cap");
        }
    }

    [Fact]
    public void FiltersWithEqualShapesShareOneMeshAndAChangedShapeGetsAnother()
    {
        using var world = new World();
        var a = new SceneObject("A").AddComponent<MeshFilter>();
        var b = new SceneObject("B").AddComponent<MeshFilter>();
        a.shape = new MeshShape { type = MeshShapeType.Capsule, radius = 0.05f, height = 0.3f };
        b.shape = new MeshShape { type = MeshShapeType.Capsule, radius = 0.05f, height = 0.3f };
        // The filter has a primitive as well as a shape; the shape must win for both filters to
        // return the same mesh.
        b.primitive = PrimitiveType.Cube;

        var shared = a.sharedMesh;
        Assert.Same(shared, b.sharedMesh);
        Assert.Same(shared, a.sharedMesh);

        // Edits the shape in place without assigning it again, so the filter has to compare the
        // shape's current values and not just the reference.
        b.shape.height = 0.5f;
        Assert.NotSame(shared, b.sharedMesh);
        Assert.Equal(0.5f, b.sharedMesh!.bounds.size.Y, 1e-4f);

        // Asking again every frame costs nothing once the mesh is known.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The mesh was already fetched above, so the loop measures repeated reads only. The
        // counter is per thread, and a single allocation in 1000 reads would break the exact
        // comparison.
        for (var i = 0; i < 1000; i++)
        {
            _ = a.sharedMesh;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // The own copy is separate from the shared one.
        var own = a.mesh;
        Assert.NotSame(shared, own);
        // After mesh has been read, sharedMesh returns the filter's own copy, which is why this
        // part comes after the sharing checks.
        Assert.Same(own, a.sharedMesh);
    }
}
