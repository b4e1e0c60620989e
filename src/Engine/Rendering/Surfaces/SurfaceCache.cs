/*
 * Finds an already built body or garment by a text key, so that a caller builds only on a miss.
 * The caller makes the key, tries the lookup, and after a miss builds the surface and stores it
 * under that key. SurfaceGarment works this way, with its body model's key in front of the
 * garment's. Bodies and garments have separate tables, each locked on its own.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PoseParty.Engine;

/// <summary>
/// Built surfaces shared between characters made from the same data: the key is the data itself, the bones' bind
/// matrices and where the renderer sits, so a different template or proportions never share a mesh.
/// </summary>
internal static class SurfaceCache
{
    private static readonly Dictionary<string, SurfaceModel> Bodies = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh> Garments = new(StringComparer.Ordinal);

    public readonly record struct BodyKey(List<SurfaceChain> Chains, List<SurfaceBindRotation> BindPose, int Subdivisions);

    public readonly record struct GarmentKey(float Offset, List<SurfaceCover> Covers, List<SurfaceRing> Tube);

    public static string Key(SurfaceSkeleton skeleton, Transform renderer, BodyKey data) =>
        Key(skeleton, renderer, SurfaceKeyText.Body(data.Chains, data.BindPose, data.Subdivisions));

    public static string Key(SurfaceSkeleton skeleton, Transform renderer, GarmentKey data) =>
        Key(skeleton, renderer, SurfaceKeyText.Garment(data.Offset, data.Covers, data.Tube));

    private static string Key(SurfaceSkeleton skeleton, Transform renderer, string data)
    {
        var sb = new StringBuilder(data);
        // Covers the bones registered so far, in index order; SurfaceGarment therefore registers
        // its tube's bones before asking for a key.
        for (var i = 0; i < skeleton.Count; i++)
        {
            Append(sb, skeleton.BoneToRoot(i));
        }

        // BuildMesh bakes vertices into the renderer's space, so another placement needs another
        // mesh.
        Append(sb, skeleton.ToRoot(renderer));
        return sb.ToString();
    }

    public static bool TryGetBody(string key, out SurfaceModel model)
    {
        lock (Bodies)
        {
            // On a miss the model is null despite its type.
            return Bodies.TryGetValue(key, out model!);
        }
    }

    public static void AddBody(string key, SurfaceModel model)
    {
        lock (Bodies)
        {
            // Storing a key again replaces the entry instead of throwing.
            Bodies[key] = model;
        }
    }

    public static bool TryGetGarment(string key, out Mesh mesh)
    {
        lock (Garments)
        {
            return Garments.TryGetValue(key, out mesh!);
        }
    }

    public static void AddGarment(string key, Mesh mesh)
    {
        lock (Garments)
        {
            Garments[key] = mesh;
        }
    }

    private static void Append(StringBuilder sb, Matrix4x4 m)
    {
        sb.Append('|');
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Round-trip text keeps every distinct value apart, without tolerance. A culture
                // with decimal commas would write 1.5 as "1,5", which looks like two entries.
                sb.Append(m[r, c].ToString("R", CultureInfo.InvariantCulture)).Append(',');
            }
        }
    }
}
