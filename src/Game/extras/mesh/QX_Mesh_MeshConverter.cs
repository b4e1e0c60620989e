using PoseParty.Engine;

namespace Core;

/// <summary>Turns a skinned renderer into a plain mesh renderer that keeps its current pose (to freeze a dressed character).</summary>
public static class QX_Mesh_MeshConverter
{
    /// <summary>
    /// Bakes the pose into a new static object beside the skinned one (an instance of the blueprint when given),
    /// copies materials, enabled state and tag, and deactivates the skinned renderer's object.
    /// </summary>
    public static MeshRenderer ConvertToNormalMesh(SkinnedMeshRenderer skinnedMeshRenderer, SceneObject? newMeshBlueprint, bool useSharedMaterial)
    {
        ArgumentNullException.ThrowIfNull(skinnedMeshRenderer);
        var hasBlueprint = newMeshBlueprint is not null;
        var node = CreateMeshNode(skinnedMeshRenderer, newMeshBlueprint);
        var renderer = SetMeshProperties(skinnedMeshRenderer, node, hasBlueprint, useSharedMaterial);
        node.tag = skinnedMeshRenderer.sceneObject.tag;
        skinnedMeshRenderer.sceneObject.SetActive(false);
        return renderer;
    }

    private static SceneObject CreateMeshNode(SkinnedMeshRenderer skinnedMeshRenderer, SceneObject? template)
    {
        var source = skinnedMeshRenderer.transform;
        SceneObject node;
        if (template is not null)
        {
            node = SceneObject.Instantiate(template, source.parent);
        }
        else
        {
            node = new SceneObject(skinnedMeshRenderer.sceneObject.name, source.parent);
        }

        // Scale is not copied: the baked mesh already holds the skinned shape as drawn.
        node.SetActive(true);
        node.transform.SetPositionAndRotation(source.position, source.rotation);
        return node;
    }

    private static MeshRenderer SetMeshProperties(SkinnedMeshRenderer skinnedMeshRenderer, SceneObject meshNode, bool hasBlueprint, bool setSharedMaterial)
    {
        var baked = new Mesh { name = skinnedMeshRenderer.sceneObject.name + " (baked)" };
        skinnedMeshRenderer.BakeMesh(baked);
        MeshFilter filter;
        MeshRenderer renderer;
        if (hasBlueprint)
        {
            filter = meshNode.GetComponent<MeshFilter>() ?? throw new InvalidOperationException($"The blueprint '{meshNode.name}' has no mesh filter.");
            renderer = meshNode.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"The blueprint '{meshNode.name}' has no mesh renderer.");
        }
        else
        {
            filter = meshNode.AddComponent<MeshFilter>();
            renderer = meshNode.AddComponent<MeshRenderer>();
        }

        renderer.enabled = skinnedMeshRenderer.enabled;
        renderer.sharedMaterials = setSharedMaterial ? skinnedMeshRenderer.sharedMaterials : skinnedMeshRenderer.materials;
        filter.sharedMesh = baked;
        return renderer;
    }
}
