using System.Numerics;
using PoseParty.Engine;

namespace PoseParty.Game.Shadows;

/// <summary>
/// Where a prop touches the ground, in the prop's own turn about the vertical: the rectangle (relative to the
/// prop's position, along its horizontal right and forward) covered by its casting meshes near its lowest point,
/// the height of that point, and whether every part of it is round (a disc or an ellipse rather than a box).
/// </summary>
internal readonly record struct ShadowFootprint(Vector2 Centre, Vector2 HalfSize, float Base, bool Round)
{
    /// <summary>
    /// The footprint of the renderers that cast (active, enabled, casting mode not Off) and whose bottom is within
    /// contactHeight of the lowest casting part; rings (tori) have a hole and cast none. False when nothing casts.
    /// </summary>
    public static bool TryMeasure(Transform root, Renderer[] parts, float contactHeight, out ShadowFootprint footprint)
    {
        footprint = default;
        var origin = root.position;
        var yaw = Yaw(root);
        var (sin, cos) = MathF.SinCos(yaw);
        var right = new Vector3(cos, 0f, -sin);
        var forward = new Vector3(sin, 0f, cos);
        var lowest = float.PositiveInfinity;
        for (var pass = 0; pass < 2; pass++)
        {
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            var round = true;
            var any = false;
            for (var i = 0; i < parts.Length; i++)
            {
                if (!Casts(parts[i], out var local, out var partRound))
                {
                    continue;
                }

                var m = parts[i].transform.localToWorldMatrix;
                var bottom = float.PositiveInfinity;
                var pMin = new Vector2(float.PositiveInfinity);
                var pMax = new Vector2(float.NegativeInfinity);
                for (var c = 0; c < 8; c++)
                {
                    var corner = local.center + (local.extents * new Vector3((c & 1) == 0 ? -1f : 1f, (c & 2) == 0 ? -1f : 1f, (c & 4) == 0 ? -1f : 1f));
                    var w = Vector3.Transform(corner, m);
                    bottom = MathF.Min(bottom, w.Y);
                    var d = w - origin;
                    var flat = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
                    pMin = Vector2.Min(pMin, flat);
                    pMax = Vector2.Max(pMax, flat);
                }

                if (pass == 0)
                {
                    lowest = MathF.Min(lowest, bottom);
                    continue;
                }

                if (bottom > lowest + contactHeight)
                {
                    continue;
                }

                min = Vector2.Min(min, pMin);
                max = Vector2.Max(max, pMax);
                round &= partRound;
                any = true;
            }

            if (pass == 1)
            {
                if (!any)
                {
                    return false;
                }

                footprint = new ShadowFootprint((min + max) * 0.5f, (max - min) * 0.5f, lowest - origin.Y, round);
                return true;
            }

            if (float.IsPositiveInfinity(lowest))
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>The turn of a transform about the vertical, in radians (0 when it looks straight up or down).</summary>
    public static float Yaw(Transform t)
    {
        var f = t.forward;
        if ((f.X * f.X) + (f.Z * f.Z) < 1e-6f)
        {
            f = t.up * -MathF.Sign(f.Y);
        }

        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>Whether a renderer casts now, with its mesh's own box and whether its shape is round.</summary>
    public static bool Casts(Renderer r, out Bounds local, out bool round)
    {
        local = default;
        round = true;
        if (!r.Exists() || !r.isActiveAndEnabled || r.shadowCastingMode == ShadowCastingMode.Off)
        {
            return false;
        }

        switch (r)
        {
            case MeshRenderer mr:
                var mesh = mr.drawnMesh;
                if (mesh is null || mesh.vertexCount == 0)
                {
                    return false;
                }

                var filter = mr.GetComponent<MeshFilter>();
                var shape = filter?.shape;
                if (shape is not null && shape.type == MeshShapeType.Torus)
                {
                    return false;
                }

                round = shape is not null ? shape.type != MeshShapeType.Box
                    : filter?.primitive is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;
                local = mesh.bounds;
                return true;
            case SkinnedMeshRenderer sr when sr.sharedMesh is { vertexCount: > 0 } skinned:
                local = skinned.bounds;
                return true;
            default:
                return false;
        }
    }
}
