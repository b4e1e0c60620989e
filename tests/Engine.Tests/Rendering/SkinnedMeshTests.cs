/*
 * Bakes a three-vertex skin driven by two bones and compares the vertices and normals with values
 * worked out by hand. MakeSkin builds the character at rest and records the bind poses; each test
 * then moves a bone and calls BakeMesh, which writes the deformed shape into a separate mesh.
 * Results are in the renderer's own space, so the character's world position does not show in
 * them.
 */
using System.Numerics;

namespace PoseParty.Engine.Tests;

public class SkinnedMeshTests
{
    /// <summary>
    /// Returns the skin with its bones still in the bind pose. Bone indices in the weights follow
    /// the order of the bones array: 0 is BoneA at the root, 1 is BoneB one unit above it. One
    /// weight is needed for each of the three vertices.
    /// </summary>
    private static (SkinnedMeshRenderer Skin, Transform BoneA, Transform BoneB) MakeSkin(BoneWeight[] weights, Vector3 rendererPosition)
    {
        var root = new SceneObject("Character");
        root.transform.position = rendererPosition;
        var boneA = new SceneObject("BoneA", root.transform).transform;
        var boneB = new SceneObject("BoneB", root.transform).transform;
        boneB.localPosition = new Vector3(0f, 1f, 0f);
        var skinObject = new SceneObject("Body", root.transform);
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh
        {
            vertices = [new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0f)],
            normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            triangles = [0, 1, 2],
            boneWeights = weights,
        };

        // Bind poses take a mesh vertex into each bone's space at bind time (row vectors: mesh to world, world to bone).
        mesh.bindposes = [
            skin.transform.localToWorldMatrix * boneA.worldToLocalMatrix,
            skin.transform.localToWorldMatrix * boneB.worldToLocalMatrix,
        ];
        skin.sharedMesh = mesh;
        skin.bones = [boneA, boneB];
        return (skin, boneA, boneB);
    }

    [Fact]
    public void OneBoneSkinFollowsTheBone()
    {
        using var rt = new RenderTestRuntime();
        var w = new BoneWeight(0);
        var (skin, bone, _) = MakeSkin([w, w, w], new Vector3(5f, 0f, 0f));

        var rest = new Mesh();
        skin.BakeMesh(rest);
        bone.localPosition = new Vector3(0f, 0f, 2f);
        bone.localRotation = MathUtil.FromEuler(0f, 0f, 90f);
        var moved = new Mesh();
        skin.BakeMesh(moved);

        // The root stands at x = 5, yet the rest bake equals the source vertices, which shows that
        // the offset is removed again.
        Assert.Equal(skin.sharedMesh!.vertices, rest.vertices);
        // A 90 degree turn about Z sends (x, y) to (-y, x), then the bone adds 2 in Z: (1, 1, 0)
        // becomes (-1, 1, 2). Normals turn but do not shift, so X becomes Y.
        var expected = new[] { new Vector3(0f, 0f, 2f), new Vector3(-1f, 0f, 2f), new Vector3(-1f, 1f, 2f) };
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Vector3.Distance(expected[i], moved.vertices[i]) < 1e-4f, $"vertex {i}: {moved.vertices[i]}");
            Assert.True(Vector3.Distance(Vector3.UnitY, moved.normals[i]) < 1e-4f, $"normal {i}: {moved.normals[i]}");
        }

        Assert.Equal(new[] { 0, 1, 2 }, moved.triangles);
    }

    [Fact]
    public void WeightsBlendTheBones()
    {
        using var rt = new RenderTestRuntime();
        var half = new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f };
        var (skin, _, boneB) = MakeSkin([new BoneWeight(0), half, new BoneWeight(1)], Vector3.Zero);

        boneB.localPosition += new Vector3(0f, 0f, 4f);
        var baked = new Mesh();
        skin.BakeMesh(baked);

        // Only BoneB moved, by 4 in Z. The vertices follow it by weights 0, 0.5 and 1, which gives
        // 0, 2 and 4.
        Assert.Equal(0f, baked.vertices[0].Z, 1e-4f);
        Assert.Equal(2f, baked.vertices[1].Z, 1e-4f);
        Assert.Equal(4f, baked.vertices[2].Z, 1e-4f);
    }

    [Fact]
    public void BakingWithoutAMeshNamesTheRenderer()
    {
        using var rt = new RenderTestRuntime();
        var skin = new SceneObject("Hair").AddComponent<SkinnedMeshRenderer>();

        var e = Assert.Throws<InvalidOperationException>(() => skin.BakeMesh(new Mesh()));
        Assert.Contains("Hair", e.Message, StringComparison.Ordinal);
    }
}
