/*
 * Swaps one material slot by reading the renderer's array, replacing one entry and assigning the
 * array back, through either sharedMaterials or materials.
 */
using PoseParty.Engine;

namespace Core.Utility;

/// <summary>Replaces one material of a renderer by index; an index outside its materials throws.</summary>
public static class QX_Renderer_Material_MaterialChangeUtility
{
    public static void ChangeSharedMaterial(Renderer renderer, int index, Material? material)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var materials = renderer.sharedMaterials;
        materials[index] = material;
        // Assigned back so that the change reaches the renderer even when the getter returned a
        // copy.
        renderer.sharedMaterials = materials;
    }

    public static void ChangeInstanceMaterial(Renderer renderer, int index, Material? material)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var materials = renderer.materials;
        materials[index] = material;
        renderer.materials = materials;
    }
}
