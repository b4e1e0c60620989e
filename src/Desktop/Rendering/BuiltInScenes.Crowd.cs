using System.Numerics;
using PoseParty.Engine;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

public static partial class BuiltInScenes
{
    /// <summary>Spectators of the "crowd" scene, of <see cref="CrowdLooks"/> looks, <see cref="CrowdInView"/> of them in view.</summary>
    public const int CrowdSpectators = 7;

    public const int CrowdLooks = 2;

    public const int CrowdInView = 5;

    // Spectators in two looks (with and without a hat) and five skin colours, each a body, a head and a skinned
    // arm under an animator marked for its cheapest detail: five in a row before the camera, one behind it and one
    // far off to its side.
    private static void BuildCrowd()
    {
        MainCamera(new Vector3(0f, 1f, -5f), Vector3.Zero, TestBackground);
        Sun();
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientSkyColor = new EngineColor(0.35f, 0.35f, 0.4f, 1f);
        var arm = SkinnedArmMesh();
        Vector3[] places = [new(-1.6f, 0f, 0f), new(-0.8f, 0f, 0f), new(0f, 0f, 0f), new(0.8f, 0f, 0f), new(1.6f, 0f, 0f), new(0f, 0f, -9f), new(30f, 0f, 0f)];
        for (var i = 0; i < places.Length; i++)
        {
            var fan = new SceneObject("Fan" + i);
            fan.transform.position = places[i];
            fan.transform.localScale = new Vector3(0.5f + (0.03f * i));
            fan.AddComponent<Animator>();
            fan.AddComponent<CheapestDetail>();
            var skin = new EngineColor(0.95f - (0.12f * (i % 5)), 0.75f - (0.1f * (i % 5)), 0.6f - (0.08f * (i % 5)), 1f);
            var body = Part(fan.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.6f, 0.5f, 0.4f), new EngineColor(0.2f, 0.5f, 0.9f, 1f));
            var head = Part(body.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(1.2f, 1.5f, 1.2f), skin);
            if (i % 2 == 1)
            {
                Part(head.transform, "Hat", PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.1f, 0.8f), new EngineColor(0.5f, 0.2f, 0.6f, 1f));
            }

            SkinnedArm(fan.transform, arm, skin, i);
        }
    }

    private static PoseParty.Engine.Mesh SkinnedArmMesh()
    {
        var mesh = PoseParty.Engine.Mesh.Primitive(PrimitiveType.Capsule);
        var vertices = mesh.vertices;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] *= new Vector3(0.25f, 0.6f, 0.25f);
            var t = Math.Clamp((vertices[i].Y + 0.3f) / 0.6f, 0f, 1f);
            weights[i] = new BoneWeight { boneIndex0 = 0, weight0 = 1f - t, boneIndex1 = 1, weight1 = t };
        }

        mesh.vertices = vertices;
        mesh.boneWeights = weights;
        mesh.bindposes = [Matrix4x4.Identity, Matrix4x4.Identity];
        return mesh;
    }

    // The arm's upper bone leans by the spectator's number, so each shared mesh is bent by its own bones.
    private static void SkinnedArm(Transform parent, PoseParty.Engine.Mesh mesh, EngineColor color, int i)
    {
        var go = new SceneObject("Arm", parent);
        go.transform.localPosition = new Vector3(0.7f, 1.3f, 0f);
        var lower = new SceneObject("Lower Bone", go.transform);
        var upper = new SceneObject("Upper Bone", go.transform);
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.bones = [lower.transform, upper.transform];
        var material = new Material("Lit") { name = "Arm" };
        material.SetColor(Material.BaseColor, color);
        skinned.sharedMaterial = material;
        upper.transform.localPosition = new Vector3(0.08f * (i - 2), 0.1f, 0f);
    }
}
