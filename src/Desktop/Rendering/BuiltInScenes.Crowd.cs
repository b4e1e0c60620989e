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
        FigureStage();
        // One arm mesh for all, bent by each spectator's own bones.
        var arm = SkinnedBarMesh();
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

            SkinnedBar(fan.transform, "Arm", new Vector3(0.7f, 1.3f, 0f), arm, skin, "Arm").localPosition = new Vector3(0.08f * (i - 2), 0.1f, 0f);
        }
    }
}
