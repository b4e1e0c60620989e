using System.Numerics;

namespace PoseParty.Engine;

/// <summary>Vertex and triangle lists shared by the mesh generators (primitives and parametric shapes).</summary>
internal abstract class GeometryBuilder
{
    protected readonly List<Vector3> _v = [];
    protected readonly List<Vector3> _n = [];
    protected readonly List<Vector2> _uv = [];
    protected readonly List<int> _t = [];

    public Mesh ToMesh()
    {
        if (_v.Count > 65535)
        {
            throw new InvalidOperationException($"A mesh of {_v.Count} vertices is more than 16-bit indices can draw.");
        }

        var mesh = new Mesh { vertices = [.. _v] };
        mesh.normals = [.. _n];
        mesh.uv = [.. _uv];
        mesh.triangles = [.. _t];
        mesh.RecalculateBounds();
        return mesh;
    }

    protected int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(p);
        _n.Add(n);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>Adds a triangle, flipped if needed so that its face points along outward; degenerate ones are dropped.</summary>
    protected void Tri(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        _t.Add(a);
        _t.Add(b);
        _t.Add(c);
    }
}
