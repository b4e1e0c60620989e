using Raylib_cs;

namespace PoseParty.Desktop;

/// <summary>
/// Frees a static mesh's CPU copy once the GL holds it: with the software GL both copies live in main memory, so a
/// level's meshes would otherwise be held twice.
/// </summary>
internal static unsafe class MeshMemory
{
    /// <summary>
    /// Drops the vertex arrays of an uploaded mesh that is never updated. The index array stays: drawing reads its
    /// presence to choose an indexed draw.
    /// </summary>
    public static void DropVertexCopy(ref Mesh mesh)
    {
        if (mesh.VaoId == 0)
        {
            // Not uploaded (or no vertex array object): drawing still needs the arrays.
            return;
        }

        Free(ref mesh.Vertices);
        Free(ref mesh.Normals);
        Free(ref mesh.TexCoords);
        Free(ref mesh.TexCoords2);
        Free(ref mesh.Tangents);
        Free(ref mesh.BoneWeights);
        if (mesh.Colors != null)
        {
            Raylib.MemFree(mesh.Colors);
            mesh.Colors = null;
        }

        if (mesh.BoneIds != null)
        {
            Raylib.MemFree(mesh.BoneIds);
            mesh.BoneIds = null;
        }
    }

    private static void Free(ref float* data)
    {
        if (data != null)
        {
            Raylib.MemFree(data);
            data = null;
        }
    }
}
