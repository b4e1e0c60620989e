using System.Numerics;
using PoseParty.Engine;
using EngineColor = PoseParty.Engine.Color;

namespace PoseParty.Desktop;

public static partial class BuiltInScenes
{
    /// <summary>Frame of the "dress" scene at which the figure is dressed again.</summary>
    public const int DressFrame = 4;

    // A figure of rigid parts under an animator (a skinned bar, a mirrored part, a squashed sphere, a double-sided
    // plane) that at DressFrame changes as the character customizer changes a dancer: a colour is set, a part is
    // hidden, a mesh and a material are swapped, a part is added and a bone turns.
    private static void BuildDress()
    {
        FigureStage();
        var figure = new SceneObject("Figure");
        figure.AddComponent<Animator>();
        var body = Part(figure.transform, "Body", PrimitiveType.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.6f, 0.5f, 0.4f), new EngineColor(0.2f, 0.5f, 0.9f, 1f));
        var head = Part(body.transform, "Head", PrimitiveType.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(1.2f, 1.5f, 1.2f), new EngineColor(0.95f, 0.75f, 0.6f, 1f));
        var arm = Part(body.transform, "Arm", PrimitiveType.Cube, new Vector3(0.9f, 0.2f, 0f), new Vector3(0.8f, 0.3f, 0.4f), new EngineColor(0.9f, 0.3f, 0.2f, 1f));
        var mirrored = Part(body.transform, "Mirrored Arm", PrimitiveType.Cylinder, new Vector3(-0.9f, 0.2f, 0f), new Vector3(-0.3f, 0.4f, 0.3f), new EngineColor(0.3f, 0.8f, 0.3f, 1f));
        var cape = Part(body.transform, "Cape", PrimitiveType.Quad, new Vector3(0f, 0f, 0.5f), new Vector3(1.4f, 1.4f, 1f), new EngineColor(0.9f, 0.8f, 0.2f, 1f));
        cape.sharedMaterial!.doubleSided = true;
        cape.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var hat = Part(head.transform, "Hat", PrimitiveType.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.1f, 0.8f), new EngineColor(0.5f, 0.2f, 0.6f, 1f));
        var skinned = SkinnedBarAt(figure.transform, new Vector3(1.25f, 0.5f, 0f));
        var dresser = figure.AddComponent<DressChanger>();
        dresser.head = head;
        dresser.arm = arm;
        dresser.hat = hat;
        dresser.mirrored = mirrored;
        dresser.body = body.transform;
        dresser.bone = skinned;
    }

    // The camera, sun and flat ambient light the figures of the "dress" and "crowd" scenes stand in.
    private static void FigureStage()
    {
        MainCamera(new Vector3(0f, 1f, -5f), Vector3.Zero, TestBackground);
        Sun();
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientSkyColor = new EngineColor(0.35f, 0.35f, 0.4f, 1f);
    }

    /// <summary>
    /// Mesh creates the object with placeholder values; the local position and scale are written
    /// after parenting, so they count relative to the parent.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, PrimitiveType primitive, Vector3 localPosition, Vector3 localScale, EngineColor color)
    {
        var r = Mesh(name, primitive, Vector3.Zero, Vector3.One, color);
        r.transform.SetParent(parent, false);
        r.transform.localPosition = localPosition;
        r.transform.localScale = localScale;
        return r;
    }

    private static Transform SkinnedBarAt(Transform parent, Vector3 localPosition)
    {
        var upper = SkinnedBar(parent, "Skinned Leg", localPosition, SkinnedBarMesh(), TestSkin, "Leg");
        upper.localPosition = new Vector3(0.3f, 0f, 0f);
        return upper;
    }

    // A capsule bent by two bones: its weights go from the lower bone to the upper one over its height.
    private static PoseParty.Engine.Mesh SkinnedBarMesh()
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

    // The bar's renderer and its two bones under the parent, in one colour; returns the upper bone.
    private static Transform SkinnedBar(Transform parent, string name, Vector3 localPosition, PoseParty.Engine.Mesh mesh, EngineColor color, string materialName)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = localPosition;
        var lower = new SceneObject("Lower Bone", go.transform);
        var upper = new SceneObject("Upper Bone", go.transform);
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.bones = [lower.transform, upper.transform];
        var material = new Material("Lit") { name = materialName };
        material.SetColor(Material.BaseColor, color);
        skinned.sharedMaterial = material;
        return upper.transform;
    }

    /// <summary>Dresses the "dress" scene's figure again at <see cref="DressFrame"/>.</summary>
    public sealed class DressChanger : Behaviour
    {
        public MeshRenderer? head;
        public MeshRenderer? arm;
        public MeshRenderer? hat;
        public MeshRenderer? mirrored;
        public Transform? body;
        public Transform? bone;
        private int _frame;

        protected override void Update()
        {
            // The count rises before the test, so the changes run in the fourth update and later
            // ones return here too.
            if (++_frame != DressFrame)
            {
                return;
            }

            head!.material!.color = new EngineColor(0.55f, 0.35f, 0.2f, 1f);
            // Deactivated rather than destroyed, so the hat stays in the hierarchy as the head's
            // child.
            hat!.sceneObject.SetActive(false);
            arm!.GetComponent<MeshFilter>()!.primitive = PrimitiveType.Sphere;
            var swapped = new Material("Lit") { name = "Swapped" };
            swapped.SetColor(Material.BaseColor, new EngineColor(0.1f, 0.9f, 0.9f, 1f));
            mirrored!.sharedMaterial = swapped;
            var added = Part(body!, "Added", PrimitiveType.Sphere, new Vector3(0f, -0.9f, -0.6f), new Vector3(0.5f, 0.5f, 0.5f), new EngineColor(1f, 0.5f, 0.8f, 1f));
            added.transform.localEulerAngles = new Vector3(0f, 0f, 30f);
            // Moves the bone from (0.3, 0, 0) without turning it, so fully upper vertices jump 0.6
            // back along X and 0.2 up.
            bone!.localPosition = new Vector3(-0.3f, 0.2f, 0f);
        }
    }
}
