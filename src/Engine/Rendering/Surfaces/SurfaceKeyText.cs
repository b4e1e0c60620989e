using System.Globalization;
using System.Numerics;
using System.Text;

namespace PoseParty.Engine;

/// <summary>
/// The surface data written out as text, every field, for <see cref="SurfaceCache"/>'s keys. Written by hand: a
/// general serializer cost a level's first dancer tens of milliseconds of code generation while the level loaded.
/// A new field of the surface data must be written here too.
/// </summary>
internal static class SurfaceKeyText
{
    public static string Body(List<SurfaceChain> chains, List<SurfaceBindRotation> bindPose, int subdivisions)
    {
        var sb = new StringBuilder("body:");
        sb.Append(subdivisions.ToString(CultureInfo.InvariantCulture));
        sb.Append("|chains");
        foreach (var chain in chains)
        {
            sb.Append("|chain ");
            Text(sb, chain.name);
            Text(sb, chain.parent);
            Text(sb, chain.attachBone);
            Vector(sb, chain.attachAt);
            Number(sb, chain.endSplit);
            Rings(sb, chain.rings);
        }

        sb.Append("|bind");
        foreach (var turn in bindPose)
        {
            sb.Append("|turn ");
            Text(sb, turn.bone);
            Vector(sb, turn.rotation);
        }

        return sb.ToString();
    }

    public static string Garment(float offset, List<SurfaceCover> covers, List<SurfaceRing> tube)
    {
        var sb = new StringBuilder("garment:");
        Number(sb, offset);
        sb.Append("|covers");
        foreach (var cover in covers)
        {
            sb.Append("|cover ");
            Text(sb, cover.chain);
            Number(sb, cover.from);
            Number(sb, cover.to);
            Number(sb, cover.material);
            Number(sb, cover.offset);
        }

        sb.Append("|tube");
        Rings(sb, tube);
        return sb.ToString();
    }

    private static void Rings(StringBuilder sb, List<SurfaceRing> rings)
    {
        foreach (var ring in rings)
        {
            sb.Append("|ring ");
            Text(sb, ring.bone);
            Vector(sb, ring.center);
            Number(sb, ring.size.X);
            Number(sb, ring.size.Y);
            Weights(sb, ring.weights);
            Weights(sb, ring.leftWeights);
            Weights(sb, ring.rightWeights);
        }
    }

    private static void Weights(StringBuilder sb, Dictionary<string, float>? weights)
    {
        if (weights is null)
        {
            sb.Append("~,");
            return;
        }

        sb.Append('{');
        foreach (var (bone, weight) in weights)
        {
            Text(sb, bone);
            Number(sb, weight);
        }

        sb.Append("},");
    }

    // Names go in with their length first, so no name can run into the next value.
    private static void Text(StringBuilder sb, string value) =>
        sb.Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(':').Append(value).Append(',');

    private static void Vector(StringBuilder sb, Vector3 v)
    {
        Number(sb, v.X);
        Number(sb, v.Y);
        Number(sb, v.Z);
    }

    private static void Number(StringBuilder sb, float value) => sb.Append(value.ToString("R", CultureInfo.InvariantCulture)).Append(',');

    private static void Number(StringBuilder sb, int value) => sb.Append(value.ToString(CultureInfo.InvariantCulture)).Append(',');
}
