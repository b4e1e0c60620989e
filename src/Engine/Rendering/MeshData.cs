using System.Numerics;

namespace PoseParty.Engine;

/// <summary>
/// A static mesh kept as a data file (assets/Resources/*.json, {"type": "MeshData", ...}), for shapes that no
/// parametric <see cref="MeshShape"/> makes: folded curtains, fronds, truss rigs. Tools write it already merged, one
/// colour per vertex from a small palette, so a whole set piece is one renderer and one batch part.
/// </summary>
public sealed class MeshData : DataAsset, IDataAssetCheck
{
    /// <summary>x, y, z of each vertex.</summary>
    public float[] positions = [];
    /// <summary>x, y, z of each vertex's normal.</summary>
    public float[] normals = [];
    /// <summary>The colours the vertices pick from.</summary>
    public Color[] palette = [];
    /// <summary>The palette entry of each vertex (white when the list is empty).</summary>
    public int[] colorIndex = [];
    /// <summary>Three vertex indices per triangle, clockwise seen from the front.</summary>
    public int[] triangles = [];

    private Mesh? _mesh;

    /// <summary>The mesh of this data, built on first use and shared; never modify it.</summary>
    public Mesh GetMesh() => _mesh ??= Build();

    /// <inheritdoc/>
    public (string JsonPath, string Expected)? Check()
    {
        var count = positions.Length / 3;
        if (positions.Length % 3 != 0)
        {
            return ("$.positions", "x, y, z of each vertex (a multiple of 3 numbers)");
        }

        if (normals.Length != positions.Length)
        {
            return ("$.normals", $"one normal per vertex ({positions.Length} numbers, not {normals.Length})");
        }

        if (colorIndex.Length != 0 && colorIndex.Length != count)
        {
            return ("$.colorIndex", $"one palette entry per vertex ({count}, not {colorIndex.Length})");
        }

        for (var i = 0; i < colorIndex.Length; i++)
        {
            if ((uint)colorIndex[i] >= (uint)palette.Length)
            {
                return ($"$.colorIndex[{i}]", $"an entry of the palette (0 to {palette.Length - 1}, not {colorIndex[i]})");
            }
        }

        if (triangles.Length % 3 != 0)
        {
            return ("$.triangles", "three vertex indices per triangle");
        }

        for (var i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)count)
            {
                return ($"$.triangles[{i}]", $"a vertex index below {count} (not {triangles[i]})");
            }
        }

        return null;
    }

    private Mesh Build()
    {
        var count = positions.Length / 3;
        var vertices = new Vector3[count];
        var norms = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = new Vector3(positions[3 * i], positions[(3 * i) + 1], positions[(3 * i) + 2]);
            norms[i] = new Vector3(normals[3 * i], normals[(3 * i) + 1], normals[(3 * i) + 2]);
        }

        var mesh = new Mesh { name = name, vertices = vertices, normals = norms, triangles = triangles };
        if (colorIndex.Length == count)
        {
            var colours = new Color[count];
            for (var i = 0; i < count; i++)
            {
                colours[i] = palette[colorIndex[i]];
            }

            mesh.colors = colours;
        }

        return mesh;
    }
}

/// <summary>A data asset that checks itself once its fields are read, so a broken file names where it is wrong.</summary>
public interface IDataAssetCheck
{
    /// <summary>Null when the asset is sound, else the JSON path of the fault and what was expected there.</summary>
    (string JsonPath, string Expected)? Check();
}
