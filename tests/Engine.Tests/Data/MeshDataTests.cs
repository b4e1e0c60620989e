/*
 * Loads a small quad mesh from JSON, once well formed and then with one defect per case. Each test
 * writes the file, makes a runtime over the temporary folder and then loads by resource path, in
 * that order, because the runtime is what ties the path to the folder. The broken files are cut
 * from the same Quad text by string replacement, so a change to its spacing or numbers can leave a
 * replacement without a match and the file intact.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests.Data;

[Collection(DataCollection.Name)]
public class MeshDataTests
{
    // One quad: two triangles, the top edge a second palette colour.
    private const string Quad = """
        { "type": "MeshData",
          "positions": [0, 0, 0,  1, 0, 0,  1, 1, 0,  0, 1, 0],
          "normals": [0, 0, -1,  0, 0, -1,  0, 0, -1,  0, 0, -1],
          "palette": ["#FF0000FF", "#0000FFFF"],
          "colorIndex": [0, 0, 1, 1],
          "triangles": [0, 3, 2,  0, 2, 1] }
        """;

    [Fact]
    public void A_mesh_file_becomes_one_shared_mesh_with_its_palette_colours_and_a_filter_draws_it()
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Meshes/Quad.json", Quad);
        assets.NewRuntime();

        var data = Resources.Load<MeshData>("Meshes/Quad")!;
        var mesh = data.GetMesh();

        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal([0, 3, 2, 0, 2, 1], mesh.triangles);
        Assert.Equal(new Vector3(1, 1, 0), mesh.vertices[2]);
        // Indices 0, 0, 1, 1 into the palette give two red vertices and then two blue ones.
        Assert.Equal([Color.red, Color.red, Color.blue, Color.blue], mesh.colors);
        Assert.Equal(new Vector3(1, 1, 0), mesh.bounds.max);
        Assert.Same(mesh, data.GetMesh());

        var filter = new SceneObject("Set").AddComponent<MeshFilter>();
        filter.meshData = data;
        // The filter now has both a data mesh and a shape; the data mesh must win, even though the
        // shape was set later.
        filter.shape = new MeshShape { type = MeshShapeType.Sphere };
        Assert.Same(mesh, filter.sharedMesh);
    }

    /// <summary>
    /// The cases leave, in order: 11 position numbers, 9 normal numbers for 4 vertices, 3 colour
    /// indices, colour index 2 in a palette of 2, vertex index 4 among 4 vertices, and 5 triangle
    /// indices.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { Quad.Replace("0, 1, 0],\n", "0, 1],\n", StringComparison.Ordinal), "$.positions", "a multiple of 3" },
        { Quad.Replace("\"normals\": [0, 0, -1,  ", "\"normals\": [", StringComparison.Ordinal), "$.normals", "one normal per vertex" },
        { Quad.Replace("[0, 0, 1, 1]", "[0, 0, 1]", StringComparison.Ordinal), "$.colorIndex", "one palette entry per vertex (4, not 3)" },
        { Quad.Replace("[0, 0, 1, 1]", "[0, 0, 2, 1]", StringComparison.Ordinal), "$.colorIndex[2]", "0 to 1, not 2" },
        { Quad.Replace("0, 2, 1]", "0, 2, 4]", StringComparison.Ordinal), "$.triangles[5]", "below 4 (not 4)" },
        { Quad.Replace("0, 2, 1]", "0, 2]", StringComparison.Ordinal), "$.triangles", "three vertex indices" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_mesh_file_names_the_file_and_where_it_is_wrong(string json, string jsonPath, string expected)
    {
        using var assets = new AssetFolder();
        assets.Write("Resources/Meshes/Quad.json", json);
        assets.NewRuntime();

        var e = Assert.Throws<DataFormatException>(() => Resources.Load<MeshData>("Meshes/Quad"));

        Assert.Equal(assets.PathOf("Resources/Meshes/Quad.json"), e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
