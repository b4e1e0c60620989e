using PoseParty.Engine;

namespace Core.Editing;

/// <summary>Freezes every skinned renderer below this object into static meshes (always with shared materials).</summary>
public class QX_Mesh_ConvertToMeshRenderer : Behaviour
{
    public List<SkinnedMeshRenderer> skinnedMeshRenderers = [];

    public bool provideBlueprint;

    public SceneObject? blueprint;

    /// <summary>Fills the list with the skinned renderers on this object and its active descendants, in hierarchy order.</summary>
    public void CollectChildSkinnedMeshRenderers() =>
        skinnedMeshRenderers = [.. GetComponentsInChildren<SkinnedMeshRenderer>(false)];

    public void ConvertChildren()
    {
        foreach (var entry in skinnedMeshRenderers)
        {
            QX_Mesh_MeshConverter.ConvertToNormalMesh(entry, provideBlueprint ? blueprint : null, true);
        }
    }
}
