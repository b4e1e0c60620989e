using PoseParty.Engine;

namespace Core.Utility;

/// <summary>Puts the paint components on an object and rebinds a paintable texture to a new material.</summary>
public static class QX_Renderer_Material_BrushProceduralSetUpHelper
{
    public static void SetUp(SceneObject node, PaintSlot brushSlot)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AddComponent<MaterialCloner>().index = brushSlot.index;
        node.AddComponent<PaintableTexture>().slot = brushSlot;
    }

    /// <summary>Puts the material in the renderer's slot, then lets the paintable texture start over from it.</summary>
    public static void ChangeMaterial(PaintableTexture paintableTexture, int materialIndex, Material? material, PaintSlot brushSlot)
    {
        ArgumentNullException.ThrowIfNull(paintableTexture);
        var renderer = paintableTexture.GetComponent<Renderer>()
            ?? throw new InvalidOperationException($"The paintable texture on '{paintableTexture.name}' needs a renderer on the same object.");
        QX_Renderer_Material_MaterialChangeUtility.ChangeSharedMaterial(renderer, materialIndex, material);
        paintableTexture.slot = brushSlot;
        paintableTexture.UpdateMaterial();
        paintableTexture.CopySize();
        paintableTexture.CopyTexture();
        var cloner = paintableTexture.GetComponent<MaterialCloner>();
        if (cloner is not null)
        {
            cloner.index = materialIndex;
        }
    }
}
