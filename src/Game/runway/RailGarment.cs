using System.Numerics;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;

namespace PoseParty.Game.Runway;

/// <summary>
/// Shows on the rail the very garment the model will wear: the meshes of her wardrobe item of the same group and id
/// (a swept body-surface garment as its builder made it, or the rigid parts of hair, glasses and shoes), laid out as
/// they sit on her and shrunk to fit the rail's slot, facing the dressing view.
/// </summary>
public sealed class RailGarment : Behaviour
{
    public CharacterCustomizer? customizer;

    /// <summary>The largest side of the garment on the rail, in metres.</summary>
    public float fitSize = 0.34f;

    /// <summary>The parts made for the rail (empty until the garment is found).</summary>
    public int PartCount { get; private set; }

    protected override void Start()
    {
        var item = GetComponent<WardrobeItem>();
        if (item is null || customizer is null)
        {
            return;
        }

        var root = customizer.transform;
        var parts = new List<(Renderer Renderer, Mesh Mesh, Matrix4x4 ToRoot)>();
        foreach (var worn in customizer.GetComponentsInChildren<CustomizableItemBySettingActive>(true))
        {
            if (worn.customizationType != item.customizationType || worn.id != item.itemId)
            {
                continue;
            }

            foreach (var renderer in worn.GetComponentsInChildren<Renderer>(true))
            {
                if (MeshOf(renderer) is { } mesh)
                {
                    parts.Add((renderer, mesh, renderer.transform.localToWorldMatrix * root.worldToLocalMatrix));
                }
            }
        }

        if (parts.Count == 0)
        {
            Log.Warning($"'{name}': the model has no {item.customizationType} '{item.itemId}' to show on the rail.");
            return;
        }

        var box = parts[0].Mesh.bounds.Transformed(parts[0].ToRoot);
        foreach (var (_, mesh, toRoot) in parts)
        {
            box.Encapsulate(mesh.bounds.Transformed(toRoot));
        }

        var scale = fitSize / MathF.Max(1e-3f, MathF.Max(box.size.X, box.size.Y));
        // From her root to the rail: centred on this object and shrunk.
        var toRail = Matrix4x4.CreateTranslation(-box.center) * Matrix4x4.CreateScale(scale);
        foreach (var (renderer, mesh, toRoot) in parts)
        {
            var shown = new SceneObject(renderer.name, transform);
            Matrix4x4.Decompose(toRoot * toRail, out var s, out var r, out var t);
            shown.transform.localPosition = t;
            shown.transform.localRotation = r;
            shown.transform.localScale = s;
            shown.AddComponent<MeshFilter>().sharedMesh = mesh;
            var drawn = shown.AddComponent<MeshRenderer>();
            drawn.sharedMaterials = renderer.sharedMaterials;
            // Hung in the air on the rail: no shadow thrown, and only floors take shadows.
            drawn.shadowCastingMode = ShadowCastingMode.Off;
            drawn.receiveShadows = false;
            PartCount++;
        }
    }

    private static Mesh? MeshOf(Renderer renderer) => renderer switch
    {
        SkinnedMeshRenderer when renderer.GetComponent<SurfaceGarment>() is { } garment => garment.garmentMesh,
        SkinnedMeshRenderer skinned => skinned.sharedMesh,
        MeshRenderer shown => shown.drawnMesh,
        _ => null,
    };
}
