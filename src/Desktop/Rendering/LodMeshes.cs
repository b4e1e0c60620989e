using PoseParty.Engine;
using Mesh = PoseParty.Engine.Mesh;

namespace PoseParty.Desktop;

/// <summary>
/// Cheaper forms of meshes for characters far behind the nearest one: a part built from a shape is built again
/// with about half the segments and rings, and a smooth body or garment takes its form with one smoothing step
/// fewer (still smooth, with fewer facets than a pixel shows at that size). A spectator small in the picture goes
/// further: its shapes keep about a third of their segments and rings. Other meshes are kept as they are.
/// </summary>
internal static class LodMeshes
{
    private const float Cheaper = 0.55f;
    private const float Farthest = 0.35f;

    /// <summary>The cheaper form, or with <paramref name="far"/> the cheapest (a spectator small in the picture).</summary>
    public static Mesh For(Renderer renderer, Mesh mesh, bool far)
    {
        if (renderer is SkinnedMeshRenderer)
        {
            return SurfaceFor(renderer.sceneObject, mesh);
        }

        if (renderer is not MeshRenderer || renderer.sceneObject.GetComponent<MeshFilter>() is not { shape: { } shape })
        {
            return mesh;
        }

        if (!ReferenceEquals(shape.GetMesh(), mesh))
        {
            // An explicit mesh on the filter wins over its shape.
            return mesh;
        }

        var cheaper = new MeshShape
        {
            type = shape.type,
            radius = shape.radius,
            bottomRadius = shape.bottomRadius,
            height = shape.height,
            size = shape.size,
            thickness = shape.thickness,
            arc = shape.arc,
            segments = far ? Math.Max(6, (int)MathF.Round(shape.segments * Farthest)) : Math.Max(10, (int)MathF.Round(shape.segments * Cheaper)),
            rings = Math.Max(shape.type == MeshShapeType.Box ? 2 : far ? 3 : 4, (int)MathF.Round(shape.rings * (far ? Farthest : Cheaper))),
        };
        return cheaper.segments >= shape.segments && cheaper.rings >= shape.rings ? mesh : cheaper.GetMesh();
    }

    private static Mesh SurfaceFor(SceneObject owner, Mesh mesh)
    {
        if (owner.GetComponent<BodySurface>() is { } body && ReferenceEquals(body.bodyMesh, mesh))
        {
            return body.bodyLodMesh;
        }

        if (owner.GetComponent<SurfaceGarment>() is { } garment && ReferenceEquals(garment.garmentMesh, mesh))
        {
            return garment.garmentLodMesh;
        }

        return mesh;
    }
}
